/*
 * Synthesises plucked strings and checks their tuning by measuring the period of the samples.
 */
using Lanternfall.Game.UI.Sound;

namespace Lanternfall.Game.Tests.UI;

public class SoundKitTests
{
    /// <summary>Period by autocorrelation with a parabolic fit around the best lag.</summary>
    private static double MeasureHz(float[] s, int from, int length, double expectedHz)
    {
        int rate = SoundKit.Rate;
        // Lags run from 0.8 to 1.25 of the expected period, which shuts out the double period,
        // where a periodic tone matches just as well.
        int lo = (int)(rate / expectedHz * 0.8), hi = (int)(rate / expectedHz * 1.25);
        var score = new double[hi + 2];
        for (int lag = lo - 1; lag <= hi + 1; lag++)
        {
            double sum = 0;
            for (int i = from; i < from + length; i++) sum += s[i] * s[i + lag];
            score[lag] = sum;
        }
        int best = lo;
        for (int lag = lo; lag <= hi; lag++) if (score[lag] > score[best]) best = lag;
        double a = score[best - 1], b = score[best], c = score[best + 1];
        // Places the peak between whole lags: scores 8, 10, 9 yield 0.5 * (8 - 9) / (8 - 20 + 9) =
        // 0.17, towards the higher neighbour.
        double offset = 0.5 * (a - c) / (a - 2 * b + c);
        return rate / (best + offset);
    }

    [Theory]
    [InlineData(110.0, 0.5f)]
    [InlineData(440.0, 0.5f)]
    [InlineData(1046.5, 0.45f)]
    [InlineData(1318.5, 0.9f)]
    public void Plucked_strings_are_in_tune(double hz, float brightness)
    {
        var buf = new float[SoundKit.Rate];
        SoundKit.PluckInto(buf, 7, (float)hz, 2f, brightness, 0.6f);
        double measured = MeasureHz(buf, 4410, 8820, hz);
        // An octave has 1200 cents; 5 cents at 440 Hz is about 1.3 Hz.
        double cents = 1200 * Math.Log2(measured / hz);
        Assert.InRange(cents, -5, 5);
    }
}
