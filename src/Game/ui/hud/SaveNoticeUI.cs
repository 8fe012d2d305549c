/*
 * Polls SaveNotice from Update and shows what it yields on a strip, one text at a time.
 * GetOrCreate builds the canvas, the strip and this component; Awake registers the instance in a
 * host-local slot and OnDestroy clears it. The countdown in _left decides both whether a text
 * counts as showing and when the next notice may be taken.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.UI.Hud;

/// <summary>
/// A small strip at the top of the screen telling the player about their saved progress (from <see cref="SaveNotice"/>),
/// shown for <see cref="showSeconds"/> of real time, one notice after another. Kept across scenes, one per host.
/// </summary>
public class SaveNoticeUI : Component
{
    private static readonly HostLocal<SaveNoticeUI?> s_instance = new();

    public float showSeconds = 6f;
    public Label? textTMP;
    public GameObject? strip;

    private float _left;

    public static SaveNoticeUI? Instance => s_instance.Value is { } a && a ? a : null;

    /// <summary>The text on screen now, empty when none.</summary>
    public string Showing => _left > 0f && textTMP is not null ? textTMP.Text : "";

    public static SaveNoticeUI GetOrCreate()
    {
        if (Instance is { } ui) return ui;
        var canvas = GameUIFactory.Canvas("SaveNoticeCanvas", sortOrder: 900);
        var notice = canvas.GameObject.AddComponent<SaveNoticeUI>();
        var frame = UIFactory.Image(canvas.RectTransform, "SaveNotice", new Vector2(940, 44), null, new Color32(20, 12, 10, 225));
        frame.RaycastTarget = false;
        var rt = frame.RectTransform;
        rt.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(940, 44));
        notice.textTMP = GameUIFactory.Text(rt, "", 20, new Vector2(920, 40), TextAlignment.MiddleCenter, GameUISkin.Parchment);
        notice.strip = frame.GameObject;
        // Only the strip is switched off: the component sits on the canvas object, which stays
        // active so Update can go on polling.
        notice.strip.SetActive(false);
        return notice;
    }

    protected override void Awake()
    {
        if (Instance is { } other && !ReferenceEquals(other, this))
        {
            Destroy(GameObject);
            return;
        }
        s_instance.Value = this;
        if (Transform.Parent is null) DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed by Awake also ends up here; the check keeps it from clearing the
        // slot of the instance that stays.
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
    }

    protected override void Update()
    {
        if (_left > 0f)
        {
            _left -= Time.UnscaledDeltaTime;
            // Nothing is taken while a text still has time left; once it runs out, the next notice
            // can appear in the same frame.
            if (_left > 0f) return;
            strip?.SetActive(false);
        }
        if (!SaveNotice.TryTake(out string key)) return;
        string text = Loc.Get(key);
        // An empty translation falls back to the key, so the strip is not shown blank.
        if (textTMP is not null) textTMP.Text = text.Length > 0 ? text : key;
        strip?.SetActive(true);
        _left = showSeconds;
    }
}
