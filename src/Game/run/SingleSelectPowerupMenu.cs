using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Powerups;

namespace Lanternfall.Game.Run;

/// <summary>
/// A row of powerup cards; clicking (or submitting) a card raises <see cref="ConfirmEvent"/> with its powerup.
/// For a short lockout of real time after it opens, and until every button held at that moment is let go, clicks
/// pick nothing: a player still holding fire when the game pauses must not take a card by accident.
/// </summary>
public class SingleSelectPowerupMenu : Component
{
    public Button? RerollButton;
    public Button? LeaveButton;
    public SinglePowerSelect[] SinglePowerSelects = Array.Empty<SinglePowerSelect>();
    public event Action<Powerup>? ConfirmEvent;

    /// <summary>Seconds of real time after opening during which cards cannot be picked.</summary>
    public float inputLockout = 0.3f;

    private double _openedAt = double.NegativeInfinity;
    private bool _heldSinceOpen;

    public bool IsOpen { get; private set; }

    /// <summary>True once the lockout is over and nothing held at opening is still held.</summary>
    public bool AcceptsInput => IsOpen && Time.UnscaledTime - _openedAt >= inputLockout && !_heldSinceOpen;

    public void SetData(int idx, Powerup powerup)
    {
        if ((uint)idx >= (uint)SinglePowerSelects.Length) return;
        SinglePowerSelects[idx].SetData(powerup, this);
    }

    public void SetActive(int idx, bool visible)
    {
        if ((uint)idx >= (uint)SinglePowerSelects.Length) return;
        SinglePowerSelects[idx].GameObject.SetActive(visible);
    }

    /// <summary>Fills the cards from <paramref name="powerups"/> and hides the rest.</summary>
    public void Fill(IReadOnlyList<Powerup> powerups)
    {
        for (int i = 0; i < SinglePowerSelects.Length; i++)
        {
            bool used = i < powerups.Count;
            if (used) SetData(i, powerups[i]);
            SetActive(i, used);
        }
    }

    /// <summary>Shows the menu and starts the input lockout.</summary>
    public void Open()
    {
        GameObject.SetActive(true);
        IsOpen = true;
        _openedAt = Time.UnscaledTime;
        _heldSinceOpen = AnyHeld();
        SelectDefault();
    }

    public void Close()
    {
        IsOpen = false;
        GameObject.SetActive(false);
    }

    public void SelectDefault()
    {
        foreach (var c in SinglePowerSelects)
        {
            if (!c.GameObject.ActiveSelf || c.btn is null) continue;
            c.btn.Select();
            return;
        }
    }

    /// <summary>The visible cards in order.</summary>
    public IEnumerable<SinglePowerSelect> VisibleCards => SinglePowerSelects.Where(c => c.GameObject.ActiveInHierarchy);

    protected override void Update()
    {
        if (_heldSinceOpen && !AnyHeld()) _heldSinceOpen = false;
    }

    private static bool AnyHeld()
    {
        var input = InputSystem.Current;
        if (input is null) return false;
        return input.IsMouseButtonDown(MouseButton.Left) || input.IsKeyDown(Key.Enter) || input.IsKeyDown(Key.Space)
               || input.IsGamepadButtonDown(GamepadButton.South);
    }

    internal void OnCardClicked(SinglePowerSelect card)
    {
        if (!AcceptsInput || card._powerupdata is null) return;
        ConfirmEvent?.Invoke(card._powerupdata);
    }
}

/// <summary>
/// One card: the powerup's icon, or its upgrade tree with the offered node lit, its name and its description with
/// the current level's values highlighted. Pointing at a tree node shows that node's texts; leaving it, the card's.
/// </summary>
public class SinglePowerSelect : Component
{
    public Image? powerupIcon;
    public PowerupTreeView? powerupTreeUI;
    public Label? nameTMP;
    public Label? descTMP;
    public Button? btn;
    public Color32 NormalColor = Color32.White;
    public Powerup? _powerupdata;
    public SingleSelectPowerupMenu? _root;

    protected override void Awake()
    {
        btn ??= GetComponent<Button>();
        btn?.OnClick.AddListener(() => _root?.OnCardClicked(this));
    }

    public void SetData(Powerup powerup, SingleSelectPowerupMenu root)
    {
        _powerupdata = powerup;
        _root = root;
        var tree = powerup.powerupTreeUIData;
        bool showTree = powerupTreeUI is not null && tree is not null;
        if (powerupIcon is not null)
        {
            powerupIcon.GameObject.SetActive(!showTree);
            powerupIcon.Sprite = powerup.icon;
        }
        if (powerupTreeUI is not null)
        {
            powerupTreeUI.GameObject.SetActive(showTree);
            if (showTree) powerupTreeUI.Show(tree!, powerup, this);
        }
        ShowTexts(powerup);
    }

    public void ShowTexts(Powerup p)
    {
        if (nameTMP is not null) nameTMP.Text = p.nameString;
        if (descTMP is not null) descTMP.Text = p.description;
    }

    internal void OnNodeEnter(Powerup p) => ShowTexts(p);

    internal void OnNodeExit()
    {
        if (_powerupdata is not null) ShowTexts(_powerupdata);
    }

    /// <summary>Where a pointer clicks this card, in window pixels.</summary>
    public Vector2 ScreenCenter => GetComponent<RectTransform>()!.ScreenCenter;
}

/// <summary>The four nodes of an upgrade tree (starting, left, right, final); the offered one plays, the others rest.</summary>
public class PowerupTreeView : Component
{
    public PowerupTreeNode[] nodes = Array.Empty<PowerupTreeNode>();

    public void Show(PowerupTreeUIData tree, Powerup offered, SinglePowerSelect card)
    {
        var list = tree.Nodes;
        for (int i = 0; i < nodes.Length; i++)
        {
            var p = i < list.Length ? list[i] : null;
            nodes[i].Set(p, card, p is not null && p.nameStringID == offered.nameStringID);
        }
    }
}

public class PowerupTreeNode : Component, IPointerEnterHandler, IPointerExitHandler
{
    public Image? image;
    public Powerup? powerup;
    private SinglePowerSelect? _card;

    /// <summary>Whether the node plays its lit animation ("T_Play") rather than resting ("T_UnPlay").</summary>
    public bool Playing { get; private set; }

    public void Set(Powerup? p, SinglePowerSelect card, bool play)
    {
        powerup = p;
        _card = card;
        Playing = play;
        if (image is null) return;
        image.Sprite = p?.icon;
        image.Color = play ? Color32.White : new Color32(110, 105, 120, 200);
        Transform.LocalScale = play ? new Vector3(1.2f, 1.2f, 1f) : Vector3.One;
    }

    public void OnPointerEnter(PointerEventData e)
    {
        if (powerup is not null) _card?.OnNodeEnter(powerup);
    }

    public void OnPointerExit(PointerEventData e) => _card?.OnNodeExit();
}

