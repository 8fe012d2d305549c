/*
 * Runs a timed reward panel: Show switches the panel on and starts the Opening coroutine, which
 * reveals the reward, the description and finally the buttons after real-time waits. Clicks on
 * either button pass through two stored delegates to the public events, and nothing here closes
 * the panel in response, so a listener has to call Hide. The field _opening holds the running
 * sequence, so that Show can restart it and Hide can cancel it. Create builds the whole hierarchy
 * in code and hands it back hidden; SetToPowerup fills the texts separately from showing.
 */
using System.Collections;
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Run;

namespace Lanternfall.Game.Pickups;

/// <summary>
/// The chest reward screen: the chest opens on real time (the game is paused behind it), the reward's icon and
/// description appear, then the take and leave buttons. The chest state listens to the two click events.
/// </summary>
public class ChestUIController : Component
{
    /// <summary>
    /// Both events pass this controller as their argument, and are raised only by button clicks
    /// while the listeners added in Show are attached.
    /// </summary>
    public event Action<object>? TakeClickEvent;
    public event Action<object>? LeaveClickEvent;

    public GameObject? coinParticles;
    public SpriteRenderer? chestRenderer;

    /// <summary>The chest picture of the panel (closed until the opening moment).</summary>
    public Image? chestImage;

    /// <summary>
    /// Either may be null when the sprite lookup finds nothing; the picture swaps are then skipped
    /// and the current picture stays.
    /// </summary>
    public Sprite? chestClosedSprite, chestOpenSprite;
    public Animator? chestAnimator;

    /// <summary>The chest animation object shown while the panel is open.</summary>
    public GameObject? chestObject;

    public Label? powerupWidget;
    public GameObject? powerupIconPanel;
    public GameObject? powerupDescriptionPanel;
    public Label? powerupDescription;
    public GameObject? TripleTipTrans;
    public GameObject? BtnsPanel;
    public Button? takeButton;
    public Button? leaveButton;
    public ScreenFlash? screenFlash;
    public string chestLeadupSFX = "chest_open";
    public string chestOpenSFX = "chest_open";
    /// <summary>
    /// Real seconds between the lead-up sound and the opening moment. With 0.6 the buttons appear
    /// about 1.7 seconds after the start: 0.6 + 0.1 + 1.
    /// </summary>
    public float chestOpenTiming = 0.6f;

    private static readonly HostLocal<Func<bool>?> s_isOnTriple = new();

    /// <summary>Whether the powerup generator is on its triple offer; filled by the powerup code.</summary>
    public static Func<bool>? IsOnTriple { get => s_isOnTriple.Value; set => s_isOnTriple.Value = value; }

    /// <summary>
    /// The running opening sequence, or null once it has finished or been stopped.
    /// </summary>
    private Coroutine? _opening;
    private Action? _take, _leave;

    /// <summary>
    /// True from Show until Hide, so it already holds while the chest is still closed and the
    /// buttons are not yet out.
    /// </summary>
    public bool IsShown { get; private set; }

    protected override void Awake()
    {
        // Kept in fields because removing a listener needs the same delegate that was added; a new
        // lambda would not match. The event is read at click time, so subscribers that join after
        // Awake are called too.
        _take = () => TakeClickEvent?.Invoke(this);
        _leave = () => LeaveClickEvent?.Invoke(this);
    }

    public void Show()
    {
        IsShown = true;
        // Must come before the coroutine starts, which depends on this object being active. If a
        // parent is inactive, the check below still fails and no opening sequence runs.
        GameObject.SetActive(true);
        chestObject?.SetActive(true);
        if (chestImage is not null && chestClosedSprite is not null) chestImage.Sprite = chestClosedSprite;
        // A second Show during the opening restarts it instead of letting two sequences run side
        // by side.
        if (_opening is not null) StopCoroutine(_opening);
        if (GameObject.ActiveInHierarchy) _opening = StartCoroutine(Opening());
        // Removing before adding keeps one registration per button when Show is called again
        // without Hide, so a click raises its event once.
        takeButton?.OnClick.RemoveListener(_take!);
        leaveButton?.OnClick.RemoveListener(_leave!);
        takeButton?.OnClick.AddListener(_take!);
        leaveButton?.OnClick.AddListener(_leave!);
    }

    private IEnumerator Opening()
    {
        PickupSound.Play(chestLeadupSFX, 0.6f);
        // Waits on real time because a paused game clock would hold the sequence here.
        yield return new WaitForSecondsRealtime(chestOpenTiming);
        PickupSound.Play(chestOpenSFX);
        if (chestImage is not null && chestOpenSprite is not null) chestImage.Sprite = chestOpenSprite;
        if (chestRenderer is not null && chestOpenSprite is not null) chestRenderer.Sprite = chestOpenSprite;
        coinParticles?.SetActive(true);
        powerupIconPanel?.SetActive(true);
        screenFlash?.Flash(3);
        yield return new WaitForSecondsRealtime(0.1f);
        powerupDescriptionPanel?.SetActive(true);
        // The triple offer is queried at this moment, not when Show is called; with no delegate
        // set, the tip stays off.
        TripleTipTrans?.SetActive(IsOnTriple?.Invoke() ?? false);
        yield return new WaitForSecondsRealtime(1f);
        BtnsPanel?.SetActive(true);
        // Marks the sequence as finished, so a later Show or Hide does not try to stop it.
        _opening = null;
    }

    public void Hide()
    {
        IsShown = false;
        if (_opening is not null)
        {
            // Without this stop, a sequence cut short would go on to switch the panels and buttons
            // back on after they were hidden.
            StopCoroutine(_opening);
            _opening = null;
        }
        chestObject?.SetActive(false);
        coinParticles?.SetActive(false);
        powerupIconPanel?.SetActive(false);
        powerupDescriptionPanel?.SetActive(false);
        BtnsPanel?.SetActive(false);
        // The delegates are null until Awake has run, so Hide can also be called before that.
        if (_take is not null) takeButton?.OnClick.RemoveListener(_take);
        if (_leave is not null) leaveButton?.OnClick.RemoveListener(_leave);
    }

    /// <summary>
    /// A plain chest panel under <paramref name="parent"/> (a canvas or a panel of it), hidden: the chest in the
    /// middle, the reward's name and description below it, the triple tip and the take and leave buttons.
    /// </summary>
    public static ChestUIController Create(RectTransform parent, ScreenFlash? flash = null)
    {
        var root = UIFactory.Object(parent, "ChestPanel", Vector2.Zero);
        root.Stretch();
        var dim = UIFactory.Image(root, "Dim", Vector2.Zero, RenderSystem.WhiteSprite, new Color32(0, 0, 0, 170));
        dim.RectTransform.Stretch();
        var ui = root.GameObject.AddComponent<ChestUIController>();
        ui.screenFlash = flash;
        ui.chestClosedSprite = PickupArt.Get("chest_closed");
        ui.chestOpenSprite = PickupArt.Get("chest_open");

        var chest = UIFactory.Image(root, "Chest", new Vector2(160, 160), ui.chestClosedSprite);
        chest.RectTransform.AnchoredPosition = new Vector2(0, 90);
        ui.chestImage = chest;
        ui.chestObject = chest.GameObject;

        var icon = UIFactory.Panel(root, "IconPanel", new Vector2(420, 56));
        icon.RectTransform.AnchoredPosition = new Vector2(0, -20);
        ui.powerupWidget = UIFactory.Label(icon.RectTransform, "", 28, Lanternfall.Engine.Rendering.Text.TextAlignment.MiddleCenter);
        ui.powerupWidget.RectTransform.Stretch(8, 4, 8, 4);
        ui.powerupIconPanel = icon.GameObject;

        var desc = UIFactory.Panel(root, "DescriptionPanel", new Vector2(520, 96));
        desc.RectTransform.AnchoredPosition = new Vector2(0, -100);
        ui.powerupDescription = UIFactory.Label(desc.RectTransform, "", 20, Lanternfall.Engine.Rendering.Text.TextAlignment.MiddleCenter);
        ui.powerupDescription.RectTransform.Stretch(10, 6, 10, 6);
        ui.powerupDescription.Wrap = true;
        ui.powerupDescriptionPanel = desc.GameObject;

        var tip = UIFactory.Label(root, "x3", 26, Lanternfall.Engine.Rendering.Text.TextAlignment.MiddleCenter, new Vector2(120, 40));
        tip.RectTransform.AnchoredPosition = new Vector2(130, 150);
        ui.TripleTipTrans = tip.GameObject;

        var buttons = UIFactory.Object(root, "Buttons", new Vector2(480, 56));
        buttons.AnchoredPosition = new Vector2(0, -190);
        ui.takeButton = UIFactory.Button(buttons, "Take", size: new Vector2(200, 52));
        ui.takeButton.RectTransform.AnchoredPosition = new Vector2(-115, 0);
        ui.leaveButton = UIFactory.Button(buttons, "Leave", size: new Vector2(200, 52));
        // Centres at -115 and 115 with widths of 200 leave a gap of 30 between the buttons.
        ui.leaveButton.RectTransform.AnchoredPosition = new Vector2(115, 0);
        ui.BtnsPanel = buttons.GameObject;

        // Switches the parts off so that Opening can reveal them in turn. Hide leaves the root
        // itself active, hence the separate call after it.
        ui.Hide();
        root.GameObject.SetActive(false);
        return ui;
    }

    /// <summary>Shows the reward: its name on the widget and its description below.</summary>
    public void SetToPowerup(string name, string description)
    {
        // Only the texts change here; the panels holding them become visible through Opening, so
        // this can be called before Show.
        if (powerupWidget is not null) powerupWidget.Text = name;
        if (powerupDescription is not null) powerupDescription.Text = description;
    }
}
