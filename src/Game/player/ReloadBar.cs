using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;

namespace Lanternfall.Game.Player;

/// <summary>The reload progress bar over the player: a fill sprite scaled by <see cref="value"/> (0…1). Its parent
/// object is shown only while a reload runs.</summary>
public class ReloadBar : Component
{
    public SpriteRenderer? fill;

    /// <summary>Full width of the fill in local units.</summary>
    public float width = 1f;

    private float _value;

    public float value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(value, 0f, 1f);
            if (fill is null) return;
            fill.Transform.LocalScale = new Vector3(_value * width, fill.Transform.LocalScale.Y, 1f);
            fill.Transform.LocalPosition = new Vector3(-width * 0.5f + _value * width * 0.5f, fill.Transform.LocalPosition.Y, 0f);
        }
    }
}
