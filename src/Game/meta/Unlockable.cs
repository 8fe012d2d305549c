using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Core;
using Lanternfall.Game.Player;
using Lanternfall.Game.Run;
using Lanternfall.Game.Save;
using Lanternfall.Game.UI;

namespace Lanternfall.Game.Meta;

/// <summary>
/// The lock state of one character or gun card in the loadout lists: the lock look, the best-darkness badge, the
/// purchase with points and the trial. Its item is the data of the entry beside it. It sets itself up once, on the
/// first frame the profile is loaded (preselecting the profile's last-used character or gun), and refreshes its
/// unlock button on every points change while its card is on.
/// </summary>
public class Unlockable : Component
{
    public Selectable? targetSelectable;

    /// <summary>The figure drawn in the unlocked or the locked look.</summary>
    public Image? targetSprite;

    /// <summary>Shown while the item cannot be used.</summary>
    public GameObject? lockSprite;

    /// <summary>The locked look: a dark tint over the figure (the unlocked tint is remembered at creation).</summary>
    public Color32 lockMaterial = new(96, 88, 92);

    public UnlockBtn? unlockButton;
    public Toggle? toggle;
    public string unlockSFX = "level_up";

    /// <summary>Badge with the best darkness cleared, shown from a clear at level 0 on.</summary>
    public GameObject? Highest;
    public Label? HighestTxt;

    /// <summary>The menu the card belongs to, to preselect the last-used item through it.</summary>
    public Action<int>? chooseInMenu;

    private Color32 _unlockedMaterial = Color32.White;
    private bool _init;
    private Action<object, int>? _onPoints;
    private Action<bool>? _onToggle;

    public bool Initialized => _init;

    /// <summary>The entry's record: a character or a gun.</summary>
    public BaseStaticData? Data => (BaseStaticData?)GetComponent<CharacterEntry>()?.data ?? GetComponent<GunEntry>()?.data;

    public int DataIndex => GetComponent<CharacterEntry>()?.index ?? GetComponent<GunEntry>()?.index ?? -1;

    public bool IsUnlock => Data is { } d && SaveSystem.IsUnlock(d.ID);

    public bool IsGet => Data is { } d && SaveSystem.IsGet(d.ID);

    /// <summary>The best darkness cleared when owned, else -1.</summary>
    public int DiffLv => Data is { } d && SaveSystem.IsGet(d.ID) ? SaveSystem.GetDiffLv(d.ID) : -1;

    public bool IsOpen => Data is { IsOpen: true };

    protected override void Awake()
    {
        toggle ??= GetComponent<Toggle>();
        targetSelectable ??= toggle;
        if (targetSprite is not null) _unlockedMaterial = targetSprite.Color;
        _onPoints = (_, _) =>
        {
            if (toggle is { IsOn: true }) RefreshUnlockButton();
        };
        PointsTracker.PointsChangedEvent += _onPoints;
        _onToggle = on =>
        {
            if (on) OnPointerClick();
        };
        toggle?.OnValueChanged.AddListener(_onToggle);
    }

    protected override void OnDestroy()
    {
        PointsTracker.PointsChangedEvent -= _onPoints;
        if (_onToggle is not null) toggle?.OnValueChanged.RemoveListener(_onToggle);
    }

    protected override void Update()
    {
        if (!_init && SaveSystem.IsLoaded && Data is not null) Init();
    }

    /// <summary>The set-up of the first loaded frame; later calls do nothing.</summary>
    public void Init()
    {
        if (_init) return;
        var d = Data;
        if (d is null) return;
        _init = true;
        int best = DiffLv;
        Highest?.SetActive(best >= 0);
        if (HighestTxt is not null) HighestTxt.Text = best >= 0 ? best.ToString(Loc.Culture) : "";
        bool last = d is CharacterData ? d.ID == SaveSystem.data.LastUseHero : d is GunData && d.ID == SaveSystem.data.LsatUseGun;
        if (last && SaveSystem.IsUnlock(d.ID))
        {
            if (chooseInMenu is not null) chooseInMenu(DataIndex);
            else if (toggle is not null) toggle.IsOn = true;
            OnPointerClick();
        }
        RefreshState();
    }

    /// <summary>Usable: the unlocked look, no lock. Locked: the locked look and the lock. While on, the button follows.</summary>
    public void RefreshState()
    {
        bool usable = IsUnlock && IsOpen;
        if (targetSprite is not null) targetSprite.Color = usable ? _unlockedMaterial : lockMaterial;
        lockSprite?.SetActive(!usable);
        if (toggle is { IsOn: true }) RefreshUnlockButton();
    }

    public void RefreshUnlockButton() => unlockButton?.Refresh(this);

    /// <summary>Selects the entry when usable (the next run takes it) and refreshes the unlock button.</summary>
    public void OnPointerClick()
    {
        if (IsUnlock && IsOpen)
        {
            GetComponent<CharacterEntry>()?.OnSelect();
            GetComponent<GunEntry>()?.OnSelect();
        }
        RefreshUnlockButton();
    }

    /// <summary>The unlock button's confirm action: spends the first price when the balance allows, else nothing.</summary>
    public bool PurchaseWithPoints()
    {
        var d = Data;
        if (d is null || !d.IsOpen || SaveSystem.IsGet(d.ID)) return false;
        int price = d.FirstPrice;
        if (PointsTracker.pts < price) return false;
        Log.GameLog($"spend points {price} on {d.ID}");
        if (!PointsTracker.Purchase(d.ID, price)) return false;
        UnlockWithPoints(1);
        return true;
    }

    /// <summary>
    /// Lends the item for the next run through a trial coupon; false (nothing spent) without a coupon or for an
    /// item that is already usable.
    /// </summary>
    public bool TryWithCoupon()
    {
        var d = Data;
        if (d is null || !d.IsOpen || SaveSystem.IsUnlock(d.ID) || SaveSystem.TrialCouponsCount <= 0) return false;
        SaveSystem.TrialCouponsCount--;
        if (d is CharacterData) SaveSystem.OnTryUseHero = d.ID;
        else SaveSystem.OnTryUseGun = d.ID;
        SaveSystem.Save();
        UnlockWithPoints(0);
        return true;
    }

    /// <summary>Completes an unlock: 1 = bought (owned already after the purchase's save; recorded here when granted
    /// otherwise), 0 = lent or granted elsewhere.</summary>
    public void UnlockWithPoints(int state)
    {
        var d = Data;
        if (d is null || !d.IsOpen) return;
        UISound.Play(unlockSFX);
        if (toggle is not null) toggle.IsOn = true;
        if (state == 1) SaveSystem.UnclockItem(d.ID, true);
        Log.GameLog($"unlock_item state {state} id {d.ID}");
        GetComponent<CharacterEntry>()?.Refresh();
        GetComponent<GunEntry>()?.Refresh();
        RefreshState();
        OnPointerClick();
    }
}
