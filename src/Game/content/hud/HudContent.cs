/*
 * Builds the in-run display in code and returns its parts in a Hud, so that the scene can wire
 * them to the player and the run. Build adds three full-size layers under one root, in the order
 * display, reload ring, picker base, and stores the widgets it makes in the UI_PlayerInfo on the
 * first layer. Small private builders create the rectangles, images and labels. The card picker
 * and its cards are made as templates, and SkillCardRow on the picker positions whatever cards are
 * placed directly under it.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The heads-up display and the level-up card picker: layout at the 1920 × 1080 reference (scaled to the
/// window's height), texts, and the heart, card and picker templates.
/// </summary>
public static class HudContent
{
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);

    private static readonly Color Gold = new(255, 214, 90);
    private static readonly Color Soft = new(200, 208, 235);
    private static readonly Color Shade = new(16, 18, 34, 190);

    /// <summary>What the scene wires to the run, the player and the weapon.</summary>
    public sealed class Hud
    {
        public required RectTransform Root { get; init; }
        public required UI_PlayerInfo Info { get; init; }
        public required UI_HP Hearts { get; init; }
        public required UI_Reload Reload { get; init; }
        public required GameEquipmentButton EquipmentButton { get; init; }
        public required GameSkillButton SkillButton { get; init; }

        /// <summary>The layer above the display that the card pickers are made under (the run's <c>UIBase</c>).</summary>
        public required Transform UIBase { get; init; }

        /// <summary>The card picker template (the run's <c>SkillUI</c>).</summary>
        public required GameObject SkillUI { get; init; }
    }

    /// <summary>A screen-space root scaled from the reference resolution by the window's height.</summary>
    public static RectTransform CreateRoot(string name = "UIRoot", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        // Matching fully on height makes the scale the window height divided by 1080, so the
        // layout is 1080 units tall while its width varies: a 1280 × 720 window is 1920 units
        // wide, a 960 × 720 one 1440. Widgets are therefore anchored to edges and corners rather
        // than placed by absolute X.
        go.AddComponent<CanvasScaler>(s => { s.ReferenceResolution = ReferenceResolution; s.MatchWidthOrHeight = 1f; });
        go.AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);
        return rt;
    }

    /// <summary>
    /// The display under a full-screen interface layer (a root from <see cref="CreateRoot"/> or a
    /// stretched layer of one), with the picker layer above it. Create it before the run state: its
    /// first frame must come before the run's opening events. The pause panel (shown by the pause
    /// button) may be set later on <see cref="UI_PlayerInfo._uiPausePanel"/>, so that it can be made
    /// above the display.
    /// </summary>
    public static Hud Build(RectTransform root, GameObject? pausePanel)
    {
        var layer = Layer("HUD", root);
        var info = layer.GameObject.AddComponent<UI_PlayerInfo>();
        // With null the field is left as it was, and the caller assigns the panel afterwards.
        if (pausePanel is not null) info._uiPausePanel = pausePanel;

        // Hearts, top left.
        var row = Rect("Hearts", layer, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(44f, -36f), new Vector2(560f, 76f));
        // At the template's 72 units a heart, six hearts and their five gaps take 482 of the row's
        // 560 units.
        row.GameObject.AddComponent<HorizontalLayoutGroup>(g => g.Spacing = 10f);
        var hearts = row.GameObject.AddComponent<UI_HP>(h => h.heart = CreateHeartTemplate());

        // Experience, top centre.
        var top = new Vector2(0.5f, 1f);
        var bar = Rect("ExpBar", layer, top, top, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(860f, 36f));
        Picture(bar, HudArt.BarBack, Color.White, sliced: true);
        var fill = Rect("Fill", bar, Vector2.Zero, Vector2.One, new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        fill.Stretch();
        Picture(fill, HudArt.BarFill, Color.White, sliced: true);
        var slider = bar.GameObject.AddComponent<Slider>();
        // The slider only displays progress, so it must not react to the player's presses.
        slider.Interactable = false;
        slider.FillRect = fill;
        info.expBar = slider;
        var expText = Text("ExpText", bar, "0/0", 26f, Color.White, TextAnchor.MiddleCenter);
        expText.RectTransform.Stretch();
        info.expInfoText = expText;
        var expCaption = Text("ExpCaption", bar, "经验", 28f, Soft, TextAnchor.MiddleRight);
        // The pivot is the caption's right middle and the anchor the bar's left middle, so the
        // text ends 16 units to the left of the bar and extends away from it.
        Place(expCaption.RectTransform, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(120f, 40f));

        // Score under the bar.
        var scoreCaption = Text("ScoreCaption", layer, "得分", 28f, Soft, TextAnchor.MiddleCenter);
        // Here top serves as both anchor and pivot, so Y offsets measure from the screen's top to
        // the element's top edge. The bar covers 40 to 76, this caption 104 to 140 and the score
        // 158 to 230; moving one means checking its neighbours.
        Place(scoreCaption.RectTransform, top, top, new Vector2(0f, -104f), new Vector2(300f, 36f));
        var score = Text("Score", layer, "0", 64f, Color.White, TextAnchor.MiddleCenter);
        Place(score.RectTransform, top, top, new Vector2(0f, -158f), new Vector2(600f, 72f));
        info._score = score;

        // Coins and pause, top right.
        var topRight = new Vector2(1f, 1f);
        var coinIcon = Rect("CoinIcon", layer, topRight, topRight, topRight, new Vector2(-330f, -48f), new Vector2(60f, 60f));
        Picture(coinIcon, HudArt.Coin, Color.White);
        var coin = Text("Coin", layer, "0", 48f, Gold, TextAnchor.MiddleLeft);
        // The left pivot lets the number grow rightwards from the icon. Measured from the right
        // screen edge, the icon covers 390 to 330, this label 318 to 158 and the pause button 140
        // to 40, so a wider label soon runs into the button.
        Place(coin.RectTransform, topRight, new Vector2(0f, 1f), new Vector2(-318f, -44f), new Vector2(160f, 68f));
        info._coin = coin;

        var pause = Rect("PauseButton", layer, topRight, topRight, topRight, new Vector2(-40f, -36f), new Vector2(100f, 100f));
        // The button depends on this image taking presses, which Picture leaves off unless asked.
        Picture(pause, HudArt.Panel, Color.White, raycast: true, sliced: true);
        info._btnPause = pause.GameObject.AddComponent<Button>();
        var pauseIcon = Rect("Icon", pause, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 64f));
        if (HudArt.Pause is { } pauseSprite) Picture(pauseIcon, pauseSprite, Color.White);
        else PauseBars(pauseIcon);

        // Cooldown buttons, right edge above the fire stick.
        var bottomRight = new Vector2(1f, 0f);
        // Positions are slot centres measured from the bottom right corner. This slot covers
        // heights 485 to 635 and the skill slot 275 to 445; the 40 units between them hold this
        // button's caption, which hangs from 487 down to 451.
        var equipment = CooldownButton<GameEquipmentButton>("EquipmentButton", layer, bottomRight, new Vector2(-175f, 560f), 150f, "装备", "E");
        var skill = CooldownButton<GameSkillButton>("SkillButton", layer, bottomRight, new Vector2(-175f, 360f), 170f, "技能", "Shift");
        info.equipmentButton = equipment;
        info.skillButton = skill;

        // The reload ring sits on a full-screen layer whose centre is its parent's origin.
        var ringLayer = Layer("ReloadLayer", root);
        var ring = Rect("ReloadRing", ringLayer, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
        var ringImage = Picture(ring, HudArt.Ring, new Color(255, 214, 90, 230));
        ringImage.Type = ImageType.Filled;
        ringImage.FillOrigin = FillOrigin.Top;
        // The ring starts hidden, and the image is handed to UI_Reload through loadingCircle.
        ringImage.Enabled = false;
        var reload = ring.GameObject.AddComponent<UI_Reload>(r => r.loadingCircle = ringImage);

        // Added last so that pickers made under it are drawn over both the display and the reload
        // ring.
        var uiBase = Layer("UIBase", root);
        return new Hud
        {
            Root = root,
            Info = info,
            Hearts = hearts,
            Reload = reload,
            EquipmentButton = equipment,
            SkillButton = skill,
            UIBase = uiBase.Transform,
            SkillUI = CreateSkillPickerTemplate(),
        };
    }

    /// <summary>
    /// Makes the heart that UI_HP receives as its template. The size is set here because the row
    /// that holds the hearts only states their spacing.
    /// </summary>
    public static GameObject CreateHeartTemplate()
    {
        var go = GameObject.CreateTemplate("Heart");
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(72f, 72f);
        Picture(rt, HudArt.Heart, Color.White);
        return go;
    }

    /// <summary>The card picker (the run's <c>SkillUI</c>): a dimmed screen, a title and a row of cards.</summary>
    public static GameObject CreateSkillPickerTemplate()
    {
        var go = GameObject.CreateTemplate("SkillUI");
        var rt = go.AddComponent<RectTransform>();
        rt.Stretch();
        // The dim backdrop takes every press, so nothing under the picker is used while it is open.
        go.AddComponent<Image>().Color = new Color(6, 8, 18, 200);
        // The row arranges direct children that carry a UI_SkillCard, so cards have to be parented
        // to this object itself. The title below has no such component and keeps the place it is
        // given.
        go.AddComponent<SkillCardRow>();
        go.AddComponent<UI_SwitchSkill>(p => p.SkillCard = CreateSkillCardTemplate());
        var title = Text("Title", rt, "升级！选择一项技能", 64f, Gold, TextAnchor.MiddleCenter);
        // The title covers Y 210 to 300 around the screen centre. Cards are 560 tall and centred
        // at -80, so they reach up to 200, which leaves 10 units between them; change this offset
        // together with SkillCardRow's OffsetY or CardSize.
        Place(title.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 255f), new Vector2(1200f, 90f));
        return go;
    }

    /// <summary>
    /// Makes one blank card: the image has no sprite and the title and description are empty, and
    /// their references are kept on UI_SkillCard to be filled in per skill. Offsets are from the
    /// card's centre, whose edges lie at 280 above and below; the hint's lower edge is at -256.
    /// </summary>
    public static GameObject CreateSkillCardTemplate()
    {
        var go = GameObject.CreateTemplate("SkillCard");
        var rt = go.AddComponent<RectTransform>();
        // Sharing the constant with SkillCardRow keeps the drawn width and the row's step in
        // agreement.
        rt.SizeDelta = SkillCardRow.CardSize;
        Picture(rt, HudArt.Card, Color.White, raycast: true, sliced: true);
        var card = go.AddComponent<UI_SkillCard>();
        var centre = new Vector2(0.5f, 0.5f);

        var iconBack = Rect("IconBack", rt, centre, centre, centre, new Vector2(0f, 130f), new Vector2(200f, 200f));
        Picture(iconBack, HudArt.Disk, new Color(22, 26, 51, 200));
        var icon = Rect("Icon", rt, centre, centre, centre, new Vector2(0f, 130f), new Vector2(160f, 160f));
        card.SkillImage = Picture(icon, null, Color.White);
        card.SkillImage.PreserveAspect = true;

        card.SkillTitle = Text("Title", rt, "", 46f, Color.White, TextAnchor.MiddleCenter);
        Place(card.SkillTitle.RectTransform, centre, centre, new Vector2(0f, -20f), new Vector2(340f, 60f));
        card.SkillDescription = Text("Description", rt, "", 28f, Soft, TextAnchor.UpperCenter);
        Place(card.SkillDescription.RectTransform, centre, centre, new Vector2(0f, -140f), new Vector2(350f, 160f));
        var hint = Text("Hint", rt, "点击选择", 24f, new Color(150, 160, 200), TextAnchor.MiddleCenter);
        Place(hint.RectTransform, centre, centre, new Vector2(0f, -238f), new Vector2(300f, 36f));
        return go;
    }

    /// <summary>
    /// Builds one round button and returns its T component with the icon and key label assigned.
    /// The constraint lets the equipment and skill buttons share this code, since both have the
    /// GameEquipmentButton fields. The position is that of the slot's centre, relative to the given
    /// corner.
    /// </summary>
    private static T CooldownButton<T>(string name, RectTransform parent, Vector2 corner, Vector2 position, float size, string caption, string key)
        where T : GameEquipmentButton, new()
    {
        // The slot is a separate parent with its own dark disc, which stays whole. The button's
        // brighter disc lies over it as a filled image, so wherever that fill is partial the dark
        // one shows through.
        var slot = Rect(name + "Slot", parent, corner, corner, new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        Picture(slot, HudArt.Disk, Shade);
        var buttonRect = Rect(name, slot, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        buttonRect.Stretch();
        var fill = Picture(buttonRect, HudArt.Disk, Color.FromFloats(1f, 1f, 1f, 0.8f), raycast: true);
        fill.Type = ImageType.Filled;
        fill.FillOrigin = FillOrigin.Top;
        buttonRect.GameObject.AddComponent<Button>();
        var button = buttonRect.GameObject.AddComponent<T>();
        var centre = new Vector2(0.5f, 0.5f);
        var icon = Rect("Icon", buttonRect, centre, centre, centre, Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f));
        button._equipmentIcon = Picture(icon, null, Color.White);
        button._equipmentIcon.PreserveAspect = true;
        var keyHint = Text("KeyHint", buttonRect, key, 24f, Gold, TextAnchor.MiddleLeft);
        // The lower left pivot on the upper right corner makes the hint extend up and outwards
        // from the button, overlapping it by 6 units each way.
        Place(keyHint.RectTransform, new Vector2(1f, 1f), new Vector2(0f, 0f), new Vector2(-6f, -6f), new Vector2(90f, 32f));
        button._equipmentControlText = keyHint;
        var label = Text("Caption", slot, caption, 28f, Soft, TextAnchor.MiddleCenter);
        Place(label.RectTransform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, -34f), new Vector2(160f, 36f));
        return button;
    }

    /// <summary>
    /// Draws a pause sign from two plain bars when there is no icon sprite. With centres at -13 and
    /// 13 and a width of 14, they cover -20 to -6 and 6 to 20, leaving a gap of 12.
    /// </summary>
    private static void PauseBars(RectTransform icon)
    {
        foreach (var x in new[] { -13f, 13f })
        {
            var bar = Rect("Bar", icon, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(14f, 44f));
            Picture(bar, null, Color.White);
        }
    }

    // Builders ----------------------------------------------------------------------------------

    private static RectTransform Layer(string name, RectTransform parent)
    {
        // A layer has no image of its own, so it groups elements without taking presses meant for
        // what lies below.
        var rt = RectTransform.Create(name, parent.Transform);
        rt.Stretch();
        return rt;
    }

    /// <summary>
    /// The position is where the pivot lands relative to the anchors, so the same offset means a
    /// corner, an edge or a centre depending on the pivot passed. Callers that use anchors from
    /// zero to one pass a zero size and then stretch the result.
    /// </summary>
    private static RectTransform Rect(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// Pins an existing element to a single anchor point and replaces its size, which is how labels
    /// made by Text get their final box.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
    }

    /// <summary>An image on the element; only buttons and cards take presses, so the sticks below still get theirs.</summary>
    private static Image Picture(RectTransform rt, Sprite? sprite, Color color, bool raycast = false, bool sliced = false)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        // Without slicing the type keeps its default; the ring and cooldown discs switch theirs to
        // Filled after this returns.
        if (sliced) image.Type = ImageType.Sliced;
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    private static Label Text(string name, RectTransform parent, string text, float size, Color color, TextAnchor alignment)
    {
        var rt = RectTransform.Create(name, parent.Transform);
        // This is a provisional box, 1.4 times the font size in height, for example 39.2 units for
        // size 28. Each caller in this class then stretches the label or calls Place, so a new
        // caller should do the same.
        rt.SizeDelta = new Vector2(400f, size * 1.4f);
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }
}

/// <summary>Places the picker's cards in a centred row, in draw order; other children keep their places.</summary>
public sealed class SkillCardRow : Component, ILayoutController
{
    public static readonly Vector2 CardSize = new(380f, 560f);
    public float Spacing = 64f;
    public float OffsetY = -80f;

    /// <summary>
    /// Works in two passes, because the starting X depends on how many cards there are. Both passes
    /// must use the same IsCard test, or the row would be off centre.
    /// </summary>
    public void ApplyLayout()
    {
        var t = Transform;
        var count = 0;
        for (var i = 0; i < t.ChildCount; i++)
            if (IsCard(t.GetChild(i))) count++;
        if (count == 0) return;
        var step = CardSize.X + Spacing;
        // Centres the row on X zero. With the default spacing the step is 380 + 64 = 444, so three
        // cards stand at -444, 0 and 444, two at -222 and 222, and a single one at 0.
        var x = -(count - 1) * step / 2f;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!IsCard(child)) continue;
            var rt = child.GameObject.GetComponent<RectTransform>()!;
            var target = new Vector2(x, OffsetY);
            // A card already in its place is not written again, so repeated passes over an
            // unchanged row set nothing.
            if (rt.AnchoredPosition != target) rt.AnchoredPosition = target;
            x += step;
        }
    }

    /// <summary>
    /// Inactive or destroyed cards do not count, so the remaining ones close up and centre again.
    /// The RectTransform check is what allows ApplyLayout to use that component without a null
    /// test.
    /// </summary>
    private static bool IsCard(Transform t) =>
        t.GameObject.ActiveSelf && t.GameObject.IsAlive && t.GameObject.GetComponent<UI_SkillCard>() is not null && t.GameObject.GetComponent<RectTransform>() is not null;
}
