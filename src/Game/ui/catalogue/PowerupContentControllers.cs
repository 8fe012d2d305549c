/*
 * Fills the powerup tabs of the catalogue and links their icons to one shared description.
 * UpdateUI empties a tab and calls the subclass's Fill, which gives its layout a pool and a
 * callback; the callback finds the parts of an item and passes its icons to Bind, which collects
 * them as triggers. SetSelect then selects the first trigger, so the tab has to be filled before
 * it. A click or a selection ends in the trigger's Show, which writes the powerup to the
 * description and asks the owning controller to move the frame. The Template properties build the
 * items whose components the callbacks read.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Powerups;
using Lanternfall.Game.UI.Hud;

namespace Lanternfall.Game.UI.Catalogue;

/// <summary>Makes an icon a description trigger: clicking it, or moving the selection onto it, shows its powerup in
/// the catalogue's shared description.</summary>
public class PowerupDescByIconController : Component, ISelectHandler
{
    /// <summary>
    /// Bind sets icon, description and owner. Awake looks up icon and button on the same object if
    /// they are still null.
    /// </summary>
    public PowerupIcon? icon;
    public PowerupDescription? description;
    public Button? button;

    /// <summary>The list it belongs to, which frames the described icon.</summary>
    public PowerupContentController? owner;

    /// <summary>
    /// Kept in a field so that the same delegate is added in Awake and removed in OnDestroy.
    /// </summary>
    private readonly Action _click;

    public PowerupDescByIconController() => _click = Show;

    protected override void Awake()
    {
        icon ??= GetComponent<PowerupIcon>();
        // Adds a button where the object has none, since without one the icon could not be clicked
        // or selected.
        button ??= GetComponent<Button>() ?? AddComponent<Button>();
        button.TargetGraphic ??= GetComponent<Image>();
        button.OnClick.AddListener(_click);
    }

    /// <summary>
    /// The button is still null if Awake has not run, and then there is nothing to remove.
    /// </summary>
    protected override void OnDestroy() => button?.OnClick.RemoveListener(_click);

    public void OnSelect(BaseEventData e) => Show();

    public void Show()
    {
        // Without a description or a powerup the text stays as it was, though the owner is still
        // told to mark this icon.
        if (description is not null && icon?.data is { } p) description.data = p;
        owner?.Mark(this);
    }

    /// <summary>Frames the icon while it is the described one.</summary>
    public void SetMarked(bool on)
    {
        if (icon?.bg is { } bg) bg.Sprite = on ? GameUIFactory.Skin.CardSelected : GameUIFactory.Skin.Inset;
    }

    /// <summary>Selects this icon (the selection shows it in the description).</summary>
    public void Select()
    {
        // Called directly so that the description changes even without a button. If selecting the
        // button leads to OnSelect, Show runs again without harm: it writes the same powerup, and
        // Mark returns early.
        Show();
        button?.Select();
    }
}

/// <summary>One tab's content of the catalogue: a list filled once from its source, and the first entry chosen when
/// its tab is selected. The base shows the tab's bar; the devil-deal tab hides it.</summary>
public class PowerupContentController : Component
{
    /// <summary>
    /// Without a layout the subclasses here create no items, so the trigger list stays empty, yet
    /// UpdateUI still sets Filled.
    /// </summary>
    public LayoutController? layout;
    public PowerupDescription? description;

    /// <summary>The bar under the tabs (hidden on the devil-deal tab).</summary>
    public GameObject? tabBar;

    /// <summary>
    /// Kept in the order of the Bind calls, which decides the icon that SetSelect picks.
    /// </summary>
    protected readonly List<PowerupDescByIconController> triggers = new();

    public IReadOnlyList<PowerupDescByIconController> Triggers => triggers;

    /// <summary>
    /// A flag for callers: UpdateUI does not test it, and calling that again fills the tab anew.
    /// </summary>
    public bool Filled { get; private set; }

    /// <summary>Fills the list through its layout.</summary>
    public void UpdateUI()
    {
        // The old triggers belong to items the layout is about to drop, so they go before Fill
        // adds new ones.
        triggers.Clear();
        layout?.ClearLayout();
        Fill();
        Filled = true;
    }

    /// <summary>
    /// Subclasses create their items here and call Bind for the icons that should be triggers.
    /// </summary>
    protected virtual void Fill() { }

    /// <summary>The tab was chosen: the first item becomes the described one.</summary>
    public virtual void SetSelect()
    {
        tabBar?.SetActive(true);
        // An empty tab selects nothing, so the description keeps what it showed before.
        if (triggers.Count > 0) triggers[0].Select();
    }

    private PowerupDescByIconController? _marked;

    public PowerupDescByIconController? Marked => _marked;

    public void Mark(PowerupDescByIconController trigger)
    {
        // Marking the same icon twice changes nothing. Otherwise the old frame is removed before
        // the new one is set, so the controller moves a single frame from icon to icon.
        if (_marked == trigger) return;
        _marked?.SetMarked(false);
        _marked = trigger;
        trigger.SetMarked(true);
    }

    /// <summary>Binds an icon to <paramref name="p"/> and makes it a trigger of the shared description.</summary>
    protected PowerupIcon Bind(GameObject go, Powerup p)
    {
        // The object must already carry a PowerupIcon; without one the next line fails on null.
        var icon = go.GetComponent<PowerupIcon>()!;
        icon.data = p;
        // Reuses a trigger already on the object, so binding it again replaces the values and does
        // not add a second component.
        var trigger = go.GetComponent<PowerupDescByIconController>() ?? go.AddComponent<PowerupDescByIconController>();
        trigger.icon = icon;
        trigger.description = description;
        trigger.owner = this;
        triggers.Add(trigger);
        return icon;
    }

    /// <summary>Powerups of a pool, with the state of any earlier run cleared.</summary>
    protected static IEnumerable<Powerup> Clean(IEnumerable<Powerup?> list)
    {
        // Runs lazily: a powerup is cleared only when the caller reaches it, and again on every
        // new pass. Callers therefore drain it, store it in a list or take the one element they
        // need. ClearData acts on the pool's own object, not on a copy.
        foreach (var p in list)
        {
            if (p is null) continue;
            p.ClearData();
            yield return p;
        }
    }
}

/// <summary>The powerup trees: each tree's name and its four pictures, every picture a trigger.</summary>
public class PowerupBaseController : PowerupContentController
{
    public PowerupTreePoolProfile? treePool;

    protected override void Fill()
    {
        var trees = (treePool ?? PowerupCatalog.Trees).treePool;
        // The empty loop is there to drain Clean, which resets the powerups before the trees show
        // them. The results are not needed, as the tree view gets its powerups from the tree
        // itself.
        foreach (var _ in Clean(trees.SelectMany(t => new[] { t.startingPowerup, t.leftPowerup, t.rightPowerup, t.finalPowerup }))) { }
        layout?.Init(trees, (i, go) =>
        {
            var tree = trees[i];
            var item = go.GetComponent<TreeItem>()!;
            // Falls back to the tree's own name when the text lookup gives null or an empty
            // string.
            if (item.nameTMP is not null) item.nameTMP.Text = tree.nameStringID.Value is { Length: > 0 } n ? n : tree.name;
            // The tree has to be set before the loop below, which reads the icons' active state
            // and data and binds just those that show a powerup.
            item.tree!.data = tree;
            foreach (var icon in item.tree.icons)
                if (icon is not null && icon.GameObject.ActiveSelf && icon.data is { } p) Bind(icon.GameObject, p);
        });
    }

    /// <summary>
    /// Holds the parts that Template creates, so Fill can reach them without searching the
    /// children.
    /// </summary>
    public sealed class TreeItem : Component
    {
        public Label? nameTMP;
        public PowerupTreeUI? tree;
    }

    /// <summary>
    /// Reading the property makes a new Prefab each time, so a caller that needs it often should
    /// keep the result.
    /// </summary>
    public static Prefab Template => new("TreeItem", go =>
    {
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(200, 178);
        var bg = go.AddComponent<Image>();
        bg.Sprite = GameUIFactory.Skin.Inset;
        bg.Type = ImageType.Sliced;
        bg.BorderScale = GameUISkin.BorderScale;
        // The background ignores the pointer and leaves it to the icons.
        bg.RaycastTarget = false;
        var name = GameUIFactory.Text(rt, "", 16, new Vector2(190, 24), TextAlignment.MiddleCenter, GameUISkin.Lantern);
        name.ShrinkToFit = true;
        name.MinFontSize = 10;
        name.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(190, 24));
        // The icons must be clickable here, because Fill turns them into triggers.
        var tree = PowerupTreeUI.Create(rt, 40, 44, clickable: true);
        tree.RectTransform().AnchoredPosition = new Vector2(0, -12);
        var item = go.AddComponent<TreeItem>();
        item.nameTMP = name;
        item.tree = tree;
    });
}

/// <summary>The characters: portrait, name and the character's own powerups as icons.</summary>
public class PowerupCharacterController : PowerupContentController
{
    public CharacterPoolProfile? characterPool;

    protected override void Fill()
    {
        var heroes = (characterPool ?? CharacterPoolProfile.Default).characterPool;
        layout?.Init(heroes, (i, go) =>
        {
            var c = heroes[i];
            var item = go.GetComponent<CharacterItem>()!;
            if (item.nameTMP is not null) item.nameTMP.Text = AssetEntry<CharacterData>.NameOf(c);
            if (item.portrait is not null)
            {
                string? icon = c.portrait ?? c.GetIcon();
                // With neither a portrait nor an icon the sprite is set to null, so an earlier
                // picture does not remain.
                item.portrait.Sprite = string.IsNullOrEmpty(icon) ? null : AssetEntry<CharacterData>.IconSource(icon);
            }
            // Clean drops nulls, so the remaining powerups move up and leave no hole in the row.
            // The list is needed for Count and indexing, and it makes the clearing happen once.
            var own = Clean(c.exclusivePowerups.Select(PowerupCatalog.Get)).ToList();
            for (int k = 0; k < item.icons.Length; k++)
            {
                var slot = item.icons[k];
                // A character with three powerups shows slots 0 to 2 and hides 3 to 5. Powerups
                // beyond the number of slots are not shown.
                slot.SetActive(k < own.Count);
                if (k < own.Count) Bind(slot, own[k]);
            }
        });
    }

    public sealed class CharacterItem : Component
    {
        public Image? portrait;
        public Label? nameTMP;
        public GameObject[] icons = Array.Empty<GameObject>();
    }

    public static Prefab Template => new("CharacterItem", go =>
    {
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(620, 64);
        var bg = go.AddComponent<Image>();
        bg.Sprite = GameUIFactory.Skin.Inset;
        bg.Type = ImageType.Sliced;
        bg.BorderScale = GameUISkin.BorderScale;
        bg.RaycastTarget = false;
        var item = go.AddComponent<CharacterItem>();
        item.portrait = UIFactory.Image(rt, "Portrait", new Vector2(52, 52));
        item.portrait.PreserveAspect = true;
        item.portrait.RaycastTarget = false;
        item.portrait.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(52, 52));
        item.nameTMP = GameUIFactory.Text(rt, "", 20, new Vector2(170, 40), TextAlignment.MiddleLeft, GameUISkin.Lantern);
        item.nameTMP.ShrinkToFit = true;
        item.nameTMP.MinFontSize = 11;
        item.nameTMP.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(68, 0), new Vector2(170, 40));
        var template = PowerupIcon.Template(46, showLevel: false, clickable: true);
        var icons = new GameObject[6];
        for (int k = 0; k < icons.Length; k++)
        {
            icons[k] = Instantiate(template, rt.Transform);
            // Icons of 46 in steps of 54 leave 8 between them. The first, at 250, clears the name,
            // which ends at 238, and the last ends at 566 of the 620 width.
            icons[k].GetComponent<RectTransform>()!.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(250 + k * 54, 0), new Vector2(46, 46));
        }
        item.icons = icons;
    });
}

/// <summary>The synergies: icon and name, then the prerequisites as icons with an empty slot between each two.</summary>
public class PowerupSynergyController : PowerupContentController
{
    public PowerupPoolProfile? synergyPool;

    /// <summary>
    /// Sets the length of the row built in Template: 4 prerequisites need 7 slots. A synergy with
    /// more shows its first four, as Fill stops at the end of the built row.
    /// </summary>
    public const int MaxPrereqs = 4;

    protected override void Fill()
    {
        // Synergies without prerequisites are left out, so the row has at least one icon.
        var list = Clean((synergyPool ?? PowerupCatalog.SynergyPool).powerupPool).Where(s => s.prereqs.Count > 0).ToList();
        layout?.Init(list, (i, go) =>
        {
            var s = list[i];
            var item = go.GetComponent<SynergyItem>()!;
            // Bound before its prerequisites, so the first trigger on this tab is a synergy and
            // not one of its parts.
            Bind(item.icon!, s);
            if (item.nameTMP is not null) item.nameTMP.Text = s.nameStringID.Value;
            var slots = Slots(s.prereqs.Count);
            for (int k = 0; k < item.slots.Length; k++)
            {
                var slot = item.slots[k];
                // Two prerequisites give the row 0, -1, 1: slots 0 and 2 show icons, slot 1 shows
                // the gap, and slots 3 to 6 have both objects off.
                bool used = k < slots.Length;
                bool isIcon = used && slots[k] >= 0;
                slot.icon.SetActive(isIcon);
                slot.gap.SetActive(used && !isIcon);
                // Passes the one prerequisite through Clean to reset it too. It must not be null,
                // since Clean would skip it and First throws on an empty sequence.
                if (isIcon) Bind(slot.icon, Clean(new[] { s.prereqs[slots[k]] }).First());
            }
        });
    }

    /// <summary>The slot row of <paramref name="count"/> prerequisites: their indexes with −1 (a gap) between each
    /// two, so a, b, c is laid out a, gap, b, gap, c.</summary>
    public static int[] Slots(int count)
    {
        // Zero has to be caught here, because the length below would become -1.
        if (count <= 0) return Array.Empty<int>();
        var slots = new int[count * 2 - 1];
        // Even places hold index k / 2 and odd ones a gap: a count of 3 gives length 5 and 0, -1,
        // 1, -1, 2.
        for (int k = 0; k < slots.Length; k++) slots[k] = k % 2 == 0 ? k / 2 : -1;
        return slots;
    }

    /// <summary>
    /// Both objects sit at the same place in the row, and Fill switches on at most one of them.
    /// </summary>
    public sealed class Slot
    {
        public GameObject icon = null!;
        public GameObject gap = null!;
    }

    public sealed class SynergyItem : Component
    {
        public GameObject? icon;
        public Label? nameTMP;
        public Slot[] slots = Array.Empty<Slot>();
    }

    public static Prefab Template => new("SynergyItem", go =>
    {
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(620, 60);
        var bg = go.AddComponent<Image>();
        bg.Sprite = GameUIFactory.Skin.Inset;
        bg.Type = ImageType.Sliced;
        bg.BorderScale = GameUISkin.BorderScale;
        bg.RaycastTarget = false;
        var item = go.AddComponent<SynergyItem>();
        var template = PowerupIcon.Template(46, showLevel: false, clickable: true);
        item.icon = Instantiate(template, rt.Transform);
        item.icon.GetComponent<RectTransform>()!.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(46, 46));
        item.nameTMP = GameUIFactory.Text(rt, "", 19, new Vector2(200, 40), TextAlignment.MiddleLeft, GameUISkin.Lantern);
        item.nameTMP.ShrinkToFit = true;
        item.nameTMP.MinFontSize = 11;
        item.nameTMP.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(62, 0), new Vector2(200, 40));
        var slots = new Slot[MaxPrereqs * 2 - 1];
        for (int k = 0; k < slots.Length; k++)
        {
            // Steps of 46 with a width of 40 leave 6 between slots; the seventh starts at 546 and
            // ends at 586, inside the 620 width.
            var x = 270 + k * 46;
            var icon = Instantiate(template, rt.Transform);
            // The template is built for 46, so the icon is resized to 40 to match the gap.
            icon.GetComponent<RectTransform>()!.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(40, 40));
            // A gap holds the place and draws nothing.
            var gap = UIFactory.Object(rt, "Gap", new Vector2(40, 40));
            gap.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(40, 40));
            slots[k] = new Slot { icon = icon, gap = gap.GameObject };
        }
        item.slots = slots;
    });
}

/// <summary>The devil-deal powerups, one icon each; the tab's bar is hidden while it shows.</summary>
public class PowerupDevilController : PowerupContentController
{
    public PowerupPoolProfile? devilPool;

    protected override void Fill()
    {
        var list = Clean((devilPool ?? PowerupCatalog.DevilPool).powerupPool).ToList();
        // The layout's item is the icon object itself, so it is bound directly, with no item
        // component in between.
        layout?.Init(list, (i, go) => Bind(go, list[i]));
    }

    public override void SetSelect()
    {
        // The base method shows the bar, so it has to run before the bar is hidden. The other tabs
        // use the base version, which brings the bar back when it is shared.
        base.SetSelect();
        tabBar?.SetActive(false);
    }
}
