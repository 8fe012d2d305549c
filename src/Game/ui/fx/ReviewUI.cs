/*
 * Runs a star-rating dialog, from building its widgets to hiding it. Create assembles the canvas
 * and hands the widgets to the component; Start then wires the buttons and either opens the panel
 * or hides it. Star presses go through SetRating, which keeps the rating that Confirm later reads
 * to choose between thanking and closing. Open stores the shown flag that ShouldOffer tests, so
 * the offer is not repeated.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Run;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.UI.Effects;

/// <summary>
/// The rating prompt: five stars, all lit, the rating 5. Pressing star i lights stars 1..i. Confirming with 1 to
/// 3 stars hides the stars and the confirm button and thanks the player, with a close button; with 4 or 5 it
/// closes. Offered once, on the title after the player's first survived run (stored "ReviewUI").
/// </summary>
public class ReviewUI : Component
{
    public const string SettingKey = "ReviewUI";
    public const string TitleKey = "Review_Title";
    public const string ThanksKey = "Review_Thanks";

    /// <summary>
    /// Parallel to starImages: index i in both stands for a rating of i + 1, so keep the same
    /// order.
    /// </summary>
    public Button[] stars = Array.Empty<Button>();
    public Image[] starImages = Array.Empty<Image>();
    public Sprite? starOn, starOff;
    public Button? confirmButton, closeButton;
    public GameObject? starsRow, thanksText, panel;

    public int rating = 5;

    /// <summary>
    /// Keeps each star's delegate, by star index, because OnDestroy must pass RemoveListener the
    /// same ones Start added. Changing the stars array after Start would break that pairing.
    /// </summary>
    private readonly List<Action> _starActions = new();
    private readonly Action _confirm, _close;

    public ReviewUI()
    {
        _confirm = Confirm;
        _close = Close;
    }

    public bool Showing => panel is { ActiveSelf: true };

    /// <summary>Offered when a run was survived, the prompt was never shown and nobody but a player is playing.</summary>
    public static bool ShouldOffer => !BattleSetup.Autoplay && Settings.GetInt(SettingKey, 0) == 0
        && SaveSystem.IsLoaded && Array.IndexOf(SaveSystem.data.achieveFinish, (int)AchieveType.ACH_SURVIVE20) >= 0;

    protected override void Start()
    {
        for (int i = 0; i < stars.Length; i++)
        {
            // A copy per pass: the lambda would otherwise share the loop variable and see its
            // final value, so with five stars each press would ask for 6, clamped to 5.
            int n = i + 1;
            Action a = () => SetRating(n);
            _starActions.Add(a);
            stars[i].OnClick.AddListener(a);
        }
        confirmButton?.OnClick.AddListener(_confirm);
        closeButton?.OnClick.AddListener(_close);
        if (ShouldOffer) Open();
        else panel?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < _starActions.Count; i++) stars[i].OnClick.RemoveListener(_starActions[i]);
        confirmButton?.OnClick.RemoveListener(_confirm);
        closeButton?.OnClick.RemoveListener(_close);
    }

    /// <summary>
    /// Undoes what Confirm switched, so a reopened prompt starts at the stars again. It does not
    /// check ShouldOffer itself.
    /// </summary>
    public void Open()
    {
        panel?.SetActive(true);
        starsRow?.SetActive(true);
        confirmButton?.GameObject.SetActive(true);
        thanksText?.SetActive(false);
        closeButton?.GameObject.SetActive(false);
        SetRating(5);
        // Stored on showing, not on confirming, so a prompt left unanswered also counts as shown.
        Settings.SetInt(SettingKey, 1);
    }

    public void SetRating(int n)
    {
        rating = Math.Clamp(n, 1, 5);
        // Index i is lit while i < rating: a rating of 3 lights 0, 1 and 2 and leaves 3 and 4
        // unlit.
        for (int i = 0; i < starImages.Length; i++) starImages[i].Sprite = i < rating ? starOn : starOff;
    }

    public void Confirm()
    {
        if (rating >= 4)
        {
            Close();
            return;
        }
        starsRow?.SetActive(false);
        confirmButton?.GameObject.SetActive(false);
        thanksText?.SetActive(true);
        closeButton?.GameObject.SetActive(true);
    }

    public void Close() => panel?.SetActive(false);

    /// <summary>The prompt on its own canvas over the title.</summary>
    public static ReviewUI Create()
    {
        var canvas = GameUIFactory.Canvas("ReviewUI", sortOrder: 60);
        var root = canvas.RectTransform;
        var screen = UIFactory.Object(root, "Prompt", Vector2.Zero).Stretch();
        GameUIFactory.Backdrop(screen, new Color32(6, 4, 10, 190));
        var card = GameUIFactory.Frame(screen, "Card", new Vector2(560, 300), FrameStyle.Dialog);
        var crt = card.RectTransform;
        var title = GameUIFactory.LocalizedText(crt, TitleKey, 26, new Vector2(500, 40), TextAlignment.MiddleCenter, GameUISkin.Lantern);
        title.RectTransform.AnchoredPosition = new Vector2(0, 100);
        var row = UIFactory.Object(crt, "Stars", new Vector2(400, 64));
        row.AnchoredPosition = new Vector2(0, 20);
        // A sprite that is not found becomes null, and the prompt is still built.
        var on = Art.GameSprites.TryGet("ui_star", out var s1) ? s1 : null;
        var off = Art.GameSprites.TryGet("ui_star_empty", out var s2) ? s2 : null;
        var buttons = new Button[5];
        var images = new Image[5];
        for (int i = 0; i < 5; i++)
        {
            var img = UIFactory.Image(row, "Star" + (i + 1), new Vector2(56, 56), on);
            img.PreserveAspect = true;
            // Centres the row on the third star: x runs -140, -70, 0, 70, 140, leaving 14 between
            // stars 56 wide.
            img.RectTransform.AnchoredPosition = new Vector2((i - 2) * 70, 0);
            var b = img.GameObject.AddComponent<Button>();
            b.TargetGraphic = img;
            buttons[i] = b;
            images[i] = img;
        }
        var thanks = GameUIFactory.LocalizedText(crt, ThanksKey, 22, new Vector2(500, 90), TextAlignment.MiddleCenter, GameUISkin.Parchment);
        thanks.Wrap = true;
        thanks.RectTransform.AnchoredPosition = new Vector2(0, 10);
        var confirm = GameUIFactory.Button(crt, LocalizationKeys.MenuConfirm, null, new Vector2(200, 52), ButtonStyle.Primary);
        confirm.RectTransform.AnchoredPosition = new Vector2(0, -100);
        var close = GameUIFactory.Button(crt, LocalizationKeys.BtnClose, null, new Vector2(200, 52));
        // Same spot as the confirm button; Open and Confirm show one and hide the other.
        close.RectTransform.AnchoredPosition = new Vector2(0, -100);
        // The fields below must be set before Start runs, since it reads the stars, buttons and
        // panel only once.
        var ui = canvas.GameObject.AddComponent<ReviewUI>();
        ui.stars = buttons;
        ui.starImages = images;
        ui.starOn = on;
        ui.starOff = off;
        ui.confirmButton = confirm;
        ui.closeButton = close;
        ui.starsRow = row.GameObject;
        ui.thanksText = thanks.GameObject;
        ui.panel = screen.GameObject;
        thanks.GameObject.SetActive(false);
        close.GameObject.SetActive(false);
        return ui;
    }
}
