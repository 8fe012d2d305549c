using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.UI;

namespace Lanternfall.Game.UI.Hud;

/// <summary>"Level up!" with the new level, popping in when the level rises and fading out after
/// <see cref="showSeconds"/> of game time, so it greets the player when the choice is made and play resumes.</summary>
public class LevelUpBanner : Component
{
    public Label? textTMP;
    public Label? levelTMP;
    public float showSeconds = 1.4f;

    /// <summary>The range of the pop's scale (its glyphs are made for it while the battle loads).</summary>
    public const float SmallestScale = 0.6f, LargestScale = 1.2f;

    private float _left;
    private int _level = 1;

    public bool Showing => _left > 0f;

    public int Level => _level;

    public void OnLevelChanged(int level)
    {
        if (level <= _level)
        {
            _level = level;
            return;
        }
        _level = level;
        _left = showSeconds;
        levelTMP?.SetNumber(level, "Lv.");
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        Apply();
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= Time.DeltaTime;
        Apply();
        if (_left <= 0f) GameObject.SetActive(false);
    }

    private void Apply()
    {
        float t = 1f - Math.Clamp(_left / showSeconds, 0f, 1f);
        // Pops over the first tenth, holds, fades over the last quarter.
        float scale = t < 0.1f ? SmallestScale + (LargestScale - SmallestScale) * (t / 0.1f) : t < 0.2f ? LargestScale - 0.2f * ((t - 0.1f) / 0.1f) : 1f;
        float alpha = t > 0.75f ? 1f - (t - 0.75f) / 0.25f : 1f;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (textTMP is not null) textTMP.Color = textTMP.Color.WithAlpha(alpha);
        if (levelTMP is not null) levelTMP.Color = levelTMP.Color.WithAlpha(alpha);
    }
}
