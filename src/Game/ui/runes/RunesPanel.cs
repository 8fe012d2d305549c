/*
 * Builds the rune panel and coordinates selection, levelling, clearing and trials. Build creates
 * the widgets and links each rune to its row and to this panel; Start then connects the buttons.
 * Clicking a rune calls back into Select and UpdateState, while the other buttons go through the
 * On methods. Changes are written to SaveSystem, and UpdateState then redraws trees, description,
 * buttons and counters from it, so a new action that changes saved state has to end with that
 * call.
 */
using System.Numerics;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Rendering;
using Lanternfall.Engine.Rendering.Text;
using Lanternfall.Engine.UI;
using Lanternfall.Game.Meta;
using Lanternfall.Game.Save;

namespace Lanternfall.Game.UI.Runes;

/// <summary>
/// The title's rune panel: the rune trees side by side, the selected rune's description with its level-up button,
/// the clear-selection button (asks first) and the full-level trial through a trial coupon. Showing it selects the
/// first rune; hiding it saves the profile.
/// </summary>
public class RunesPanel : Component
{
    public const string CostKey = "Label_RuneCost";
    public const string MaxKey = "Label_RuneMax";
    public const string LevelUpKey = "Btn_RuneLevelUp";
    public const string CouponsKey = "Label_TrialCoupons";
    public const string PointsKey = "Label_RunePoints";
    public const string NoCouponKey = "Tips_NoTrialCoupon";

    public RuneTreeUI[] RuneTreeUIs = Array.Empty<RuneTreeUI>();
    /// <summary>
    /// The runes of all trees in one flat list, in the order tree, row, position. Select walks it
    /// to clear the other marks, and Open takes its first entry.
    /// </summary>
    public RuneUnlocker[] RuneUnlockers = Array.Empty<RuneUnlocker>();
    public RuneDescription? description;
    public Button? clearButton, couponButton;
    public Label? couponTMP, pointsTMP;

    /// <summary>The full-level trial for a rewarded video (trigger type "RuneTrial").</summary>
    public Services.AdBtn? adButton;

    /// <summary>
    /// Null until the first Select. UpdateState hands it to the description, which shows an empty
    /// state for null.
    /// </summary>
    public RuneUnlocker? Selected { get; private set; }

    /// <summary>
    /// Build adds this component before it creates the buttons, so they have to be assigned by the
    /// time Start runs. The video button gets its listener in Build instead.
    /// </summary>
    protected override void Start()
    {
        clearButton?.OnClick.AddListener(OnClear);
        couponButton?.OnClick.AddListener(OnCoupon);

        description?.levelUpButton?.OnClick.AddListener(OnLevelUp);
    }

    /// <summary>Opening: the first rune is selected.</summary>
    public void Open()
    {
        // Redraws the trees first; Select then changes only the selection marks and the
        // description.
        UpdateState();
        if (RuneUnlockers.Length > 0) Select(RuneUnlockers[0]);
    }

    public void Close()
    {
        // Without a loaded profile there is nothing to write.
        if (SaveSystem.IsLoaded) SaveSystem.Save();
    }

    /// <summary>
    /// Gives true when there are no trees, which also hides the coupon and video buttons.
    /// </summary>
    public bool IsMaxLv
    {
        get
        {
            foreach (var t in RuneTreeUIs)
                if (!t.IsMaxLv) return false;
            return true;
        }
    }

    /// <summary>
    /// Only moves the mark and fills the description; equipping is done by the rune's own click
    /// handler. The other runes are deselected first, so a single mark remains.
    /// </summary>
    public void Select(RuneUnlocker u)
    {
        foreach (var other in RuneUnlockers)
            if (other != u) other.OnCancel();
        u.OnSelect();
        Selected = u;
        description?.Show(u);
    }

    /// <summary>
    /// Reaches each row through its tree. A row changes only if it has nothing equipped and its
    /// first rune has a level.
    /// </summary>
    public void AutoEquip()
    {
        foreach (var t in RuneTreeUIs) t.AutoEquip();
    }

    public void UpdateState()
    {
        foreach (var t in RuneTreeUIs) t.UpdateState();
        // The selected rune's level, price or lock may have changed, so its description is redrawn
        // along with the trees.
        if (description is not null) description.Show(Selected);
        couponButton?.GameObject.SetActive(!IsMaxLv);
        // Needs both a rune left to raise and a reward provider; without the provider the video
        // could not be offered.
        adButton?.GameObject.SetActive(!IsMaxLv && Core.Seams.Seam<Core.Seams.IRewardProvider>.IsPresent);
        // Both counters read 0 while no profile is loaded.
        if (couponTMP is not null) couponTMP.Text = Loc.Format(CouponsKey, SaveSystem.IsLoaded ? SaveSystem.TrialCouponsCount : 0);
        if (pointsTMP is not null) pointsTMP.Text = Loc.Format(PointsKey, SaveSystem.IsLoaded ? SaveSystem.data.points : 0);
    }

    /// <summary>The description's button: the next level when the points allow it, else the not-enough tip.</summary>
    public void OnLevelUp()
    {
        var u = Selected;
        if (u?.rune is null) return;
        // A rune at its maximum gets no tip about points, since more points would not help it.
        if (!u.LevelUp() && !u.rune.IsMax)
            ConfirmController.Instance?.ShowTips(Loc.Get(LocalizationKeys.TipsNotEnoughPoints));
        // The whole panel is redrawn because a purchase reaches beyond its rune: points drop, and
        // a row going from 2 to 3 levels with a requirement of 3 opens the row below.
        UpdateState();
    }

    public void OnClear()
    {
        var dialog = ConfirmController.Instance;
        // Without a dialog in the scene the selection is cleared at once; otherwise ClearSelection
        // runs only as the confirm action.
        if (dialog is null)
        {
            ClearSelection();
            return;
        }
        dialog.ShowNormal(Loc.Get(LocalizationKeys.TipsRemoveRunes), ClearSelection, null, LocalizationKeys.MenuConfirm, LocalizationKeys.MenuCancel);
    }

    public void ClearSelection()
    {
        SaveSystem.ClearRuneSelect(save: true);
        UpdateState();
    }

    /// <summary>The full-level trial by a coupon: ignored while a trial is on; with no coupon left, a tip.</summary>
    public void OnCoupon()
    {
        // Checked before the coupon count, so a second press during a trial neither spends a
        // coupon nor opens anything.
        if (SaveSystem.RunesInTrial) return;
        if (SaveSystem.TrialCouponsCount <= 0)
        {
            // Where coupons come from, when the scene has it; else the tip.
            if (Core.Seams.Seam<Core.Seams.ISupportPanel>.Current is { } support) support.Open();
            else ConfirmController.Instance?.ShowTips(Loc.Get(NoCouponKey));
            return;
        }
        // The coupon is deducted and saved before the trial starts, so the spent coupon is on
        // record by the time the runes change.
        SaveSystem.TrialCouponsCount -= 1;
        SaveSystem.Save();
        Services.SDKEventManager.OperatorCard(-1, 2, "Rune");
        StartTrial();
    }

    /// <summary>Every rune reads as its maximum for the next run; every row equips its first rune if it has none.</summary>
    public void StartTrial()
    {
        // Has to be set before AutoEquip: a rune of level 0 can't be equipped, but during the
        // trial it reads as its maximum, so the first rune of an empty row qualifies even if it
        // was never learned.
        SaveSystem.RunesInTrial = true;
        AutoEquip();
        UpdateState();
    }

    // ------------------------------------------------------------------ building

    /// <summary>Fills the title's rune panel from the authored trees.</summary>
    public static RunesPanel Build(Panel panel, Vector2 size, IReadOnlyList<RuneTreeData> trees)
    {
        var rt = panel.RectTransform();
        var p = panel.GameObject.AddComponent<RunesPanel>();
        var unlockers = new List<RuneUnlocker>();
        var treeUIs = new List<RuneTreeUI>();
        // Each tree gets a column of 250 with a frame of 238 inside, leaving a gap of 12. The
        // first column is centred at 30 + 125 = 155.
        float columnW = 250f, left = 30f, top = 96f;
        for (int t = 0; t < trees.Count; t++)
        {
            var tree = trees[t];
            var col = GameUIFactory.Frame(rt, "Tree " + tree.name, new Vector2(columnW - 12, 470), FrameStyle.Inset);
            GameUIFactory.Place(col, left + t * columnW + columnW / 2, top + 235);
            var crt = col.RectTransform;
            var treeUI = col.GameObject.AddComponent<RuneTreeUI>();
            var title = GameUIFactory.LocalizedText(crt, tree.nameStringID.key, 22, new Vector2(columnW - 30, 30), TextAlignment.MiddleCenter, GameUISkin.Lantern);
            GameUIFactory.Place(title, (columnW - 12) / 2, 22);
            var rows = new List<RuneRowUI>();
            // Starts as null for each tree, which leaves the top row open from the start; later
            // rows point to the one before them.
            RuneRowUI? above = null;
            for (int r = 0; r < tree.rows.Count; r++)
            {
                var rowData = tree.rows[r];
                var rowRt = UIFactory.Object(crt, "Row " + r, new Vector2(columnW - 24, 84));
                // Rows are 84 high at a pitch of 104. The gap of 20 holds the requirement text.
                GameUIFactory.Place(rowRt, (columnW - 12) / 2, 84 + r * 104);
                var row = rowRt.GameObject.AddComponent<RuneRowUI>();
                row.levelRequirement = rowData.levelRequirement;
                row.PreRuneRowUI = above;
                var list = new List<RuneUnlocker>();
                int n = rowData.runes.Count;
                for (int i = 0; i < n; i++)
                {
                    var u = Entry(rowRt, 72);
                    // Spreads the runes evenly around the row's centre at 113: a single rune sits
                    // there, and two sit at 67 and 159. With a size of 72 and a pitch of 92 there
                    // are 20 between them.
                    GameUIFactory.Place(u, (columnW - 24) / 2 + (i - (n - 1) / 2f) * 92, 38);
                    u.rune = rowData.runes[i];
                    // The row link decides whether the rune is locked and which runes lose their
                    // equipped state on a click; the panel link lets that click select and redraw.
                    u.Root = row;
                    u.panel = p;
                    list.Add(u);
                    unlockers.Add(u);
                }
                row.runes = list.ToArray();
                // The text counts towards opening the next row, so the last row gets none, nor
                // does a row that requires nothing.
                if (rowData.levelRequirement > 0 && r < tree.rows.Count - 1)
                {
                    var req = GameUIFactory.Text(rowRt, "", 14, new Vector2(80, 18), TextAlignment.MiddleCenter, GameUISkin.DimText);
                    GameUIFactory.Place(req, (columnW - 24) / 2, 92);
                    row.requirementTMP = req;
                }
                rows.Add(row);
                above = row;
            }
            treeUI.rows = rows.ToArray();
            treeUIs.Add(treeUI);
        }
        p.RuneTreeUIs = treeUIs.ToArray();
        p.RuneUnlockers = unlockers.ToArray();

        // The description takes the width left over by the trees. With three trees it starts at 30
        // + 750 + 10 = 790, so a panel 1200 wide leaves it 380. Another tree costs it 250, which
        // narrow panels may not have.
        float dx = left + trees.Count * columnW + 10, dw = size.X - dx - 30;
        var descFrame = GameUIFactory.Frame(rt, "Description", new Vector2(dw, 470), FrameStyle.Inset);
        GameUIFactory.Place(descFrame, dx + dw / 2, top + 235);
        var drt = descFrame.RectTransform;
        var d = descFrame.GameObject.AddComponent<RuneDescription>();
        d.icon = UIFactory.Image(drt, "Icon", new Vector2(96, 96));
        d.icon.PreserveAspect = true;
        d.icon.RaycastTarget = false;
        GameUIFactory.Place(d.icon, dw / 2, 68);
        d.nameTMP = GameUIFactory.Text(drt, "", 24, new Vector2(dw - 24, 34), TextAlignment.MiddleCenter, GameUISkin.Lantern);
        d.nameTMP.ShrinkToFit = true;
        d.nameTMP.MinFontSize = 14;
        GameUIFactory.Place(d.nameTMP, dw / 2, 136);
        d.levelTMP = GameUIFactory.Text(drt, "", 17, new Vector2(dw - 24, 24), TextAlignment.MiddleCenter, GameUISkin.DimText);
        GameUIFactory.Place(d.levelTMP, dw / 2, 166);
        d.descriptionTMP = GameUIFactory.Text(drt, "", 19, new Vector2(dw - 30, 150), TextAlignment.UpperCenter, GameUISkin.Parchment);
        d.descriptionTMP.Wrap = true;
        // Long texts wrap first and then shrink, down to size 12, to stay within the 150 high box
        // above the state line.
        d.descriptionTMP.ShrinkToFit = true;
        d.descriptionTMP.MinFontSize = 12;
        GameUIFactory.Place(d.descriptionTMP, dw / 2, 262);
        d.stateTMP = GameUIFactory.Text(drt, "", 16, new Vector2(dw - 24, 44), TextAlignment.MiddleCenter, GameUISkin.DimText);
        d.stateTMP.Wrap = true;
        d.stateTMP.ShrinkToFit = true;
        d.stateTMP.MinFontSize = 11;
        GameUIFactory.Place(d.stateTMP, dw / 2, 358);
        d.costTMP = GameUIFactory.Text(drt, "", 17, new Vector2(dw - 24, 24), TextAlignment.MiddleCenter, GameUISkin.Lantern);
        GameUIFactory.Place(d.costTMP, dw / 2, 392);
        d.levelUpButton = GameUIFactory.Button(drt, LevelUpKey, null, new Vector2(200, 50), ButtonStyle.Primary, 22);
        GameUIFactory.Place(d.levelUpButton, dw / 2, 436);
        p.description = d;

        p.pointsTMP = GameUIFactory.Text(rt, "", 18, new Vector2(260, 26), TextAlignment.MiddleRight, GameUISkin.Lantern);
        GameUIFactory.Place(p.pointsTMP, size.X - 160, 44);
        var clear = GameUIFactory.Button(rt, LocalizationKeys.BtnClearRunes, null, new Vector2(220, 54));
        GameUIFactory.Place(clear, 150, size.Y - 50);
        p.clearButton = clear;
        var coupon = GameUIFactory.Button(rt, LocalizationKeys.BtnTrial, null, new Vector2(200, 54));
        GameUIFactory.Place(coupon, size.X - 150, size.Y - 50);
        p.couponButton = coupon;
        var video = GameUIFactory.Button<Services.AdBtn>(rt, LocalizationKeys.BtnWatchAd, null, new Vector2(200, 54), ButtonStyle.Primary, 20);
        Services.GiftPanel.AttachLabels(video, 200);
        GameUIFactory.Place(video, size.X - 368, size.Y - 50);
        p.adButton = video;
        video.AdTriggerType = "RuneTrial";
        // Starts the trial only when the video reports success and none is running yet. No coupon
        // is spent on this path.
        video.AddClickListener(ok =>
        {
            if (ok && !SaveSystem.RunesInTrial) p.StartTrial();
        });
        p.couponTMP = GameUIFactory.Text(coupon.RectTransform, "", 14, new Vector2(240, 20), TextAlignment.MiddleCenter, GameUISkin.DimText);
        // Anchored to the button's top edge by its own bottom edge, so the coupon count floats 2
        // above the button and moves with it.
        p.couponTMP.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(0, 2), new Vector2(240, 20));
        return p;
    }

    /// <summary>A rune's square: plate, icon, the equipped frame, the selection frame, the lock and the level.</summary>
    private static RuneUnlocker Entry(RectTransform parent, float size)
    {
        var rt = UIFactory.Object(parent, "Rune", new Vector2(size, size));
        // The plate is the part that takes the pointer. The images laid over it have RaycastTarget
        // off, so clicks reach the button and even a locked rune can be selected and read about.
        var bg = rt.GameObject.AddComponent<Image>();
        bg.Sprite = GameUIFactory.Skin.CardNormal;
        bg.Type = ImageType.Sliced;
        bg.BorderScale = GameUISkin.BorderScale;
        var btn = rt.GameObject.AddComponent<MenuEntry>();
        btn.TargetGraphic = bg;
        btn.Transition = Transition.SpriteSwap;
        btn.SpriteState = GameUIFactory.Skin.CardStates;
        var equipped = UIFactory.Image(rt, "Equipped", Vector2.Zero, GameUIFactory.Skin.CardOn);
        equipped.Type = ImageType.Sliced;
        equipped.BorderScale = GameUISkin.BorderScale;
        // Only the border is drawn, which keeps the plate and icon visible inside the frame.
        equipped.FillCenter = false;
        equipped.RaycastTarget = false;
        equipped.RectTransform.Stretch(-3, -3, -3, -3);
        var img = UIFactory.Image(rt, "Icon", Vector2.Zero);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        img.RectTransform.Stretch(8, 8, 8, 14);
        var selected = UIFactory.Image(rt, "Selected", Vector2.Zero, GameUIFactory.Skin.CardSelected);
        selected.Type = ImageType.Sliced;
        selected.BorderScale = GameUISkin.BorderScale;
        selected.FillCenter = false;
        selected.RaycastTarget = false;
        // Reaches 6 outside the square against 3 for the equipped frame, so both can be seen on a
        // rune that is selected and equipped.
        selected.RectTransform.Stretch(-6, -6, -6, -6);
        var shade = UIFactory.Image(rt, "Locked", Vector2.Zero, null, new Color32(0, 0, 0, 150));
        shade.RaycastTarget = false;
        shade.RectTransform.Stretch();
        // A child of the shade, so switching lockedMark on or off covers the dimming and the
        // padlock together.
        var lockImg = UIFactory.Image(shade.RectTransform, "Lock", new Vector2(22, 26), GameUIFactory.Skin.Lock);
        lockImg.RaycastTarget = false;
        lockImg.RectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-4, -4), new Vector2(22, 26));
        var level = GameUIFactory.Text(rt, "", 15, new Vector2(size, 18), TextAlignment.MiddleCenter, GameUISkin.Parchment);
        level.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 2), new Vector2(0, 18));
        var u = rt.GameObject.AddComponent<RuneUnlocker>();
        u.button = btn;
        u.icon = img;
        u.levelTMP = level;
        u.equippedMark = equipped.GameObject;
        u.selectedMark = selected.GameObject;
        u.lockedMark = shade.GameObject;
        // Selection is not part of Refresh, so the mark has to start hidden here; Refresh sets the
        // equipped and locked marks.
        selected.GameObject.SetActive(false);
        return u;
    }
}
