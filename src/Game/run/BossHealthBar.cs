/*
 * Builds and drives one boss's bar, with a name, a health fill, a slower lag fill behind the
 * health figure and a percentage. Create lays out the parts for a slot and leaves them hidden.
 * BossHud then calls Show from its late update with a live record, or with null for an unused
 * slot. Show compares the record, language and percentage with those it last displayed to decide
 * which texts to rewrite, while both fills are set on each call with a record.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Run;

/// <summary>One boss's name and health bar at the top of the screen; the text is rebuilt only when the boss or its
/// rounded percentage changes.</summary>
public class BossHealthBar : Component
{
    public Label? nameLabel, hpLabel;
    public Image? fill, lag;

    private BossRecord? _shown;
    private int _percent = -1;
    private float _lagAmount = 1f;
    private LocalizationSystem.Language _language = (LocalizationSystem.Language)(-1);

    public BossRecord? Shown => _shown;
    public float FillAmount => fill?.FillAmount ?? 0f;
    public string NameText => nameLabel?.Text ?? "";

    /// <summary>Canvas units from the top: below the experience bar and the run timer.</summary>
    public const float TopOffset = 78f;

    public static BossHealthBar Create(RectTransform root, int slot)
    {
        const float w = 460, h = 16;
        var holder = UIFactory.Object(root, "BossBar" + slot, new Vector2(w, 46));
        // Slots are stacked 50 units apart: slot 0 starts 78 below the top and slot 1 starts 128
        // below, leaving 4 units between holders 46 high.
        holder.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -TopOffset - slot * 50), new Vector2(w, 46));
        var bar = holder.GameObject.AddComponent<BossHealthBar>();
        bar.nameLabel = GameUIFactory.Text(holder, "", 18, new Vector2(w, 22), TextAlignment.MiddleCenter, GameUISkin.Parchment);
        bar.nameLabel.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 22));
        var back = GameUIFactory.Frame(holder, "Back", new Vector2(w, h + 8), FrameStyle.Inset);
        back.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(w, h + 8));
        bar.lag = UIFactory.Image(back.RectTransform, "Lag", new Vector2(w - 10, h - 4), RenderSystem.WhiteSprite, new Color32(255, 230, 200, 170));
        bar.lag.Type = ImageType.Filled;
        bar.lag.FillMethod = FillMethod.Horizontal;
        bar.fill = UIFactory.Image(back.RectTransform, "Fill", new Vector2(w - 10, h - 4), RenderSystem.WhiteSprite, new Color32(206, 44, 52));
        bar.fill.Type = ImageType.Filled;
        bar.fill.FillMethod = FillMethod.Horizontal;
        bar.hpLabel = GameUIFactory.Text(back.RectTransform, "", 13, new Vector2(w - 10, h), TextAlignment.MiddleCenter, Color32.White);
        // Covers the characters Show can write here: digits and the percent sign.
        bar.hpLabel.WarmCharacters = "0123456789%";
        holder.GameObject.SetActive(false);
        return bar;
    }

    /// <summary>Shows <paramref name="record"/>'s boss, or hides the bar for null.</summary>
    public void Show(BossRecord? record)
    {
        if (record is null)
        {
            // Repeated null calls leave the object alone, since only the first one after a boss
            // finds a record to clear.
            if (_shown is not null) GameObject.SetActive(false);
            _shown = null;
            return;
        }
        // A language change also enters here, so the name is translated again for the same boss.
        // Setting the percentage to −1, which no health gives, forces the figure to be rewritten
        // below.
        if (!ReferenceEquals(record, _shown) || _language != LocalizationSystem.language)
        {
            _shown = record;
            _percent = -1;
            _lagAmount = 1f;
            _language = LocalizationSystem.language;
            nameLabel!.Text = Loc.Get(LocalizationKeys.MonsterName(record.template));
            GameObject.SetActive(true);
        }
        var h = record.health;
        // Missing health or a maximum of zero or less gives an empty bar and avoids the division.
        float k = h is null || h.maxHP <= 0 ? 0f : Math.Clamp(h.HP / (float)h.maxHP, 0f, 1f);
        fill!.FillAmount = k;
        // A pale lag bar shows what the last hits took.
        _lagAmount = MathF.Max(k, _lagAmount - (float)Time.UnscaledDeltaTime * 0.4f);
        // The lag drops by 0.4 of the bar per real second, so a hit from 100% to 60% takes one
        // second to catch up. It never falls below the fill, and healing above it lifts it at
        // once.
        lag!.FillAmount = _lagAmount;
        // Rounding up keeps a boss with any health left off 0%: 1 of 1000 shows 1%, and 45 of 200
        // shows 23%.
        int percent = (int)MathF.Ceiling(k * 100f);
        if (percent != _percent)
        {
            _percent = percent;
            // The longest text, "100%", needs four characters, so the buffer has room for the sign
            // written after the digits.
            Span<char> text = stackalloc char[8];
            percent.TryFormat(text, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
            text[n++] = '%';
            hpLabel!.SetText(text[..n]);
        }
    }
}
