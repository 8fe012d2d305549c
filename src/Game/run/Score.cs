namespace Lanternfall.Game.Run;

/// <summary>The end-of-run score lines; the total is what the run earns in points.</summary>
public sealed class Score
{
    public string timeSurvivedString = "00:00";
    public int timeSurvivedScore;
    public int enemiesKilled;
    public int enemiesKilledScore;
    public int levelsEarned;
    public int levelsEarnedScore;
    public int difficultyScore;

    /// <summary>The lines' sum in 64 bits, kept within an int (an endless run of many hours cannot wrap it negative).</summary>
    public int totalScore => (int)Math.Clamp((long)timeSurvivedScore + enemiesKilledScore + levelsEarnedScore + difficultyScore, 0, int.MaxValue);

    /// <summary>The difficulty line: ceil((seconds + kills) × 0.1 × level), every step in single precision, as the
    /// figures have always been computed (a double would round some totals differently).</summary>
    public static int DifficultyScore(int timeSurvivedScore, int kills, int difficulty)
    {
        float k = timeSurvivedScore + (float)kills;
        float scaled = k * 0.1f;
        scaled *= difficulty;
        return (int)MathF.Ceiling(scaled);
    }

    public override string ToString() =>
        $"Score(time {timeSurvivedString} = {timeSurvivedScore}, kills {enemiesKilled}, levels {levelsEarned} = {levelsEarnedScore}, difficulty {difficultyScore}, total {totalScore})";
}
