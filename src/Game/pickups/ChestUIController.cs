using System.Collections;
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
    public event Action<object>? TakeClickEvent;
    public event Action<object>? LeaveClickEvent;

    public GameObject? coinParticles;
    public SpriteRenderer? chestRenderer;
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
    public float chestOpenTiming = 0.6f;

    /// <summary>Whether the powerup generator is on its triple offer; filled by the powerup code.</summary>
    public static Func<bool>? IsOnTriple;

    private Coroutine? _opening;
    private Action? _take, _leave;

    public bool IsShown { get; private set; }

    protected override void Awake()
    {
        _take = () => TakeClickEvent?.Invoke(this);
        _leave = () => LeaveClickEvent?.Invoke(this);
    }

    public void Show()
    {
        IsShown = true;
        chestObject?.SetActive(true);
        if (_opening is not null) StopCoroutine(_opening);
        if (GameObject.ActiveInHierarchy) _opening = StartCoroutine(Opening());
        takeButton?.OnClick.RemoveListener(_take!);
        leaveButton?.OnClick.RemoveListener(_leave!);
        takeButton?.OnClick.AddListener(_take!);
        leaveButton?.OnClick.AddListener(_leave!);
    }

    private IEnumerator Opening()
    {
        PickupSound.Play(chestLeadupSFX, 0.6f);
        yield return new WaitForSecondsRealtime(chestOpenTiming);
        PickupSound.Play(chestOpenSFX);
        coinParticles?.SetActive(true);
        powerupIconPanel?.SetActive(true);
        screenFlash?.Flash(3);
        yield return new WaitForSecondsRealtime(0.1f);
        powerupDescriptionPanel?.SetActive(true);
        TripleTipTrans?.SetActive(IsOnTriple?.Invoke() ?? false);
        yield return new WaitForSecondsRealtime(1f);
        BtnsPanel?.SetActive(true);
        _opening = null;
    }

    public void Hide()
    {
        IsShown = false;
        if (_opening is not null)
        {
            StopCoroutine(_opening);
            _opening = null;
        }
        chestObject?.SetActive(false);
        coinParticles?.SetActive(false);
        powerupIconPanel?.SetActive(false);
        powerupDescriptionPanel?.SetActive(false);
        BtnsPanel?.SetActive(false);
        if (_take is not null) takeButton?.OnClick.RemoveListener(_take);
        if (_leave is not null) leaveButton?.OnClick.RemoveListener(_leave);
    }

    /// <summary>Shows the reward: its name on the widget and its description below.</summary>
    public void SetToPowerup(string name, string description)
    {
        if (powerupWidget is not null) powerupWidget.Text = name;
        if (powerupDescription is not null) powerupDescription.Text = description;
    }
}
