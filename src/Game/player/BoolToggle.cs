namespace Lanternfall.Game.Player;

/// <summary>
/// A counted switch: its value is the opposite of <see cref="defaultValue"/> while more flips than unflips are
/// outstanding, so several independent causes can hold it on at once.
/// </summary>
public sealed class BoolToggle
{
    public readonly bool defaultValue;
    private int _flip;

    public BoolToggle(bool defaultValue) => this.defaultValue = defaultValue;

    /// <summary>Raised on every flip and unflip with the value after it, even when the value did not change.</summary>
    public event Action<BoolToggle, bool>? ToggleEvent;

    public bool Value => _flip > 0 ? !defaultValue : defaultValue;

    public int flips => _flip;

    public void Flip()
    {
        _flip++;
        ToggleEvent?.Invoke(this, Value);
    }

    public void UnFlip()
    {
        _flip--;
        ToggleEvent?.Invoke(this, Value);
    }

    public static implicit operator bool(BoolToggle? t) => t is not null && t.Value;

    public override string ToString() => $"{Value} ({_flip})";
}
