/*
 * Builds the spin wheel's object tree in code and hands its parts to the SpinWheel component on
 * the root. Build makes the canvas with its buttons first, then the board: icons, count labels and
 * pegs are children of the disc and turn with it, while the rim, its lights and the pointer hang
 * on the board beside it. The reward list, the disc angles and SpinWheelSector.TargetAngle share
 * one sector order, so they must change together. WheelPhysicsLayer supplies the collision layer
 * for the pegs and the tip, and Direction turns angles into positions.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva;

/// <summary>
/// The spin wheel's template: a dimming canvas with the close, coin and video buttons, and the board in the world
/// (disc with its sectors and pegs, rim with its lights, the hinged pointer). Board units: the disc's radius is 2.5.
/// </summary>
public static class SpinWheelBuilder
{
    /// <summary>
    /// Even, so that the alternating blink has no two equal neighbours where the last light meets
    /// the first.
    /// </summary>
    public const int kLightCount = 16;
    /// <summary>
    /// Must keep the pegs within reach of the pointer's tip. The tip's centre hangs at 2.86 - 0.58
    /// = 2.28 and its circle reaches down to 2.21, while a peg at the top reaches up to 2.22 + 0.06
    /// = 2.28, so they overlap by 0.07.
    /// </summary>
    public const float kPegRadius = 2.22f;
    public const float kPointerHingeY = 2.86f;

    /// <summary>The sectors, in angle order: what each grants and its weight.</summary>
    public static SpinWheelSector[] DefaultSectors() => new[]
    {
        new SpinWheelSector(3f, new DailyReward(GameItemName.Name.Coin, 50)),
        new SpinWheelSector(1f, new DailyReward(GameItemName.Name.Bomb, 1)),
        new SpinWheelSector(2f, new DailyReward(GameItemName.Name.Coin, 100)),
        new SpinWheelSector(1f, new DailyReward(GameItemName.Name.Rainbow, 1)),
        new SpinWheelSector(1f, new DailyReward(GameItemName.Name.Coin, 200)),
        new SpinWheelSector(1f, new DailyReward(GameItemName.Name.Lightning, 1)),
        new SpinWheelSector(0.5f, new DailyReward(GameItemName.Name.Coin, 500)),
        new SpinWheelSector(1f, new DailyReward(GameItemName.Name.Fireball, 1)),
    };

    /// <summary>
    /// Returns the root with its references wired but the price and count texts still unfilled. The
    /// wheel's fields are assigned only at the end, so nothing may read them before this method
    /// returns.
    /// </summary>
    public static GameObject Build(Transform parent)
    {
        int layer = WheelPhysicsLayer();
        var root = new GameObject("SpinWheel", parent);
        var wheel = root.AddComponent<SpinWheel>();

        var canvas = UIBuild.Canvas(root.transform, "WheelCanvas", null);
        var dim = UIBuild.Fill(canvas.transform, "Background").gameObject.AddComponent<Image>();
        dim.color = new Color(0, 0, 0, 0.8f);
        var ui = UIBuild.Fill(canvas.transform, "UI");
        var group = ui.gameObject.AddComponent<CanvasGroup>();

        var close = UIBuild.Image(ui, "CloseButton", anchor: new Vector2(1f, 1f), size: new Vector2(122, 122), position: new Vector2(-110, -200), color: new Color(0.92f, 0.3f, 0.28f), sprite: UISprites.Disc);
        Picture(close.transform, "Cross", UISprites.Cross, size: new Vector2(70, 70), pos: Vector2.Zero);
        var closeButton = close.gameObject.AddComponent<Button>();
        closeButton.targetGraphic = close;

        var coin = UIBuild.GlossyButton(ui, "CoinButton", "", anchor: new Vector2(0.5f, 0f), size: new Vector2(380, 160), position: new Vector2(-220, 330), color: kGreen, text: out var price, fontSize: 64f);
        // The label shares the button with the coin picture, so it is narrowed and moved right
        // while the picture goes to the left.
        price.rectTransform.sizeDelta = new Vector2(200, 110);
        price.rectTransform.anchoredPosition = new Vector2(50, 2);
        Picture(coin.transform, "Coin", UISprites.Coin, size: new Vector2(90, 90), pos: new Vector2(-110, 0));

        var video = UIBuild.GlossyButton(ui, "VideoButton", "", anchor: new Vector2(0.5f, 0f), size: new Vector2(380, 160), position: new Vector2(220, 330), color: kOrange, text: out var videoLabel, fontSize: 56f);
        // The button's own label is switched off because the two faces below carry their own
        // pictures and texts.
        videoLabel.gameObject.SetActive(false);
        var free = UIBuild.Rect(video.transform, "FreeFace", anchor: kCentre, size: new Vector2(380, 160), position: Vector2.Zero);
        Picture(free, "Video", ItemIcons.Video, size: new Vector2(90, 90), pos: new Vector2(-110, 0));
        Outlined(Caption(free, "Free", "Free", 60, kCentre, new Vector2(200, 110), new Vector2(50, 2), Color.white));
        var cd = UIBuild.Rect(video.transform, "CountdownFace", anchor: kCentre, size: new Vector2(380, 160), position: Vector2.Zero);
        Picture(cd, "Clock", DailyArt.Get("clock"), size: new Vector2(80, 80), pos: new Vector2(-120, 0));
        var cdLabel = Outlined(UIBuild.Label(cd, "Time", "00:05:00", fontSize: 52, anchor: kCentre, size: new Vector2(240, 100), position: new Vector2(45, 2), color: Color.white));
        cdLabel.bestFit = true;
        // Starts on the free face; SpinWheelVideoButton compares both faces with the banked spin
        // in its Update and swaps them when needed.
        cd.gameObject.SetActive(false);
        var videoButton = video.gameObject.AddComponent<SpinWheelVideoButton>();
        videoButton.m_button = video;
        videoButton.m_freeFace = free.gameObject;
        videoButton.m_cdFace = cd.gameObject;
        videoButton.m_cdLabel = cdLabel;

        var board = new GameObject("Board", root.transform);
        board.transform.localPosition = new Vector3(0, 0.6f, 0);
        // Groups the board's renderers so that their orders, 0 for the disc up to 6 for the
        // pointer, count only among themselves and the board sorts as one item.
        var sorting = board.AddComponent<SortingGroup>();
        sorting.sortingLayerName = "UI";
        var disc = new GameObject("Disc", board.transform);
        Sprite(disc, "wheel_disc", 0);
        // The weights add up to 10.5, so the 50 coins come up in 3 / 10.5, about 29% of draws, and
        // the 500 coins in 0.5 / 10.5, about 5%.
        var sectors = DefaultSectors();
        int n = sectors.Length;
        float step = 360f / n;
        for (int k = 0; k < n; k++)
        {
            // Sector k's centre, counter-clockwise from straight up, at disc angle 0.
            float deg = step * k - step * 0.5f;
            // With 8 sectors the step is 45, so sector 0 is centred at -22.5 and sector 1 at 22.5.
            // TargetAngle gives 22.5 and 337.5 for them, the turns that bring each centre straight
            // up under the pointer.
            var dir = Direction(deg);
            var reward = sectors[k].itemValues[0];
            var icon = new GameObject("Icon" + k, disc.transform);
            var sr = icon.AddComponent<SpriteRenderer>();
            sr.sprite = ItemIcons.ForItem(reward.name);
            sr.sortingOrder = 1;
            // A missing sprite or one of zero width counts as 1 wide, which avoids a division by
            // zero. Otherwise the scale makes each icon 0.7 wide and keeps its proportions.
            float w = sr.sprite != null && sr.sprite.size.X > 0 ? sr.sprite.size.X : 1f;
            icon.transform.localScale = new Vector3(0.7f / w, 0.7f / w, 1f);
            icon.transform.localPosition = new Vector3(dir * 1.7f, -0.01f);
            // Points the icon's top outward, so it stands upright once its sector rests under the
            // pointer.
            icon.transform.localRotationZ = deg;
            var count = new GameObject("Count" + k, disc.transform).AddComponent<TextMesh>();
            count.characterSize = 0.34f;
            count.sortingOrder = 2;
            count.outline = 0.03f;
            count.transform.localPosition = new Vector3(dir * 1.05f, -0.01f);
            // Added in sector order, so an index drawn from the sectors also finds its icon and
            // label here.
            wheel.m_rewards.Add(new SpinWheel.Reward { sector = sectors[k], iconTransform = icon.transform, countLabel = count });

            // A peg on each border between sectors, near the rim.
            var peg = new GameObject("Peg" + k, disc.transform);
            // Peg k stands between sectors k and k + 1: peg 0 is straight up at disc angle 0, and
            // a sector resting at its centre keeps the nearest pegs 22.5 degrees from the pointer.
            peg.transform.localPosition = new Vector3(Direction(step * k) * kPegRadius, -0.02f);
            Sprite(peg, "peg", 3);
            peg.AddComponent<CircleCollider2D>().radius = 0.06f;
            peg.layer = layer;
        }
        var rim = new GameObject("Rim", board.transform);
        rim.transform.localPosition = new Vector3(0, 0, -0.03f);
        Sprite(rim, "wheel_rim", 4);
        var lights = board.AddComponent<SpinWheelLights>();
        for (int i = 0; i < kLightCount; i++)
        {
            var l = new GameObject("Light" + i, rim.transform);
            // The 11.25 is half the 22.5 degree gap between 16 lights, so none sits right behind
            // the pointer; it has to follow a change of kLightCount.
            l.transform.localPosition = new Vector3(Direction(i * 360f / kLightCount + 11.25f) * 2.44f, -0.01f);
            var lr = Sprite(l, "light", 5);
            // Starts transparent; SpinWheelLights.Init reads this alpha as the point its fades
            // start from.
            lr.color = new Color(1, 1, 1, 0);
            // The list order is the running order: angles grow counter-clockwise, so the running
            // light goes that way round.
            lights.m_lights.Add(lr);
        }

        var pointer = new GameObject("Pointer", board.transform);
        pointer.transform.localPosition = new Vector3(0, kPointerHingeY, -0.05f);
        Sprite(pointer, "pointer", 6);
        var tip = new GameObject("Tip", pointer.transform);
        tip.transform.localPosition = new Vector3(0, -0.58f, 0);
        tip.AddComponent<CircleCollider2D>().radius = 0.07f;
        tip.layer = layer;
        // The body sits on the pointer while the collider sits on its child tip, so a peg striking
        // the tip turns the whole pointer about its hinge. Without gravity, only the spring brings
        // it back to rest.
        var body = pointer.AddComponent<Rigidbody2D>();
        body.gravityScale = 0f;
        body.angularDrag = 0f;
        body.inertia = 0.002f;
        var hinge = pointer.AddComponent<HingeJoint2D>();
        hinge.useSpring = true;
        hinge.frequency = 6f;
        hinge.dampingRatio = 0.5f;
        hinge.useLimits = true;
        // Leaves 35 degrees on the side the pegs push toward, the positive one, and only 5 for the
        // swing back.
        hinge.lowerAngle = -5f;
        hinge.upperAngle = 35f;
        // Added after the body and the hinge because its Awake looks them up when its fields are
        // null, and subscribes to the body's collisions.
        var picker = pointer.AddComponent<SpinWheelPicker>();
        picker.m_rigidbody = body;
        picker.m_hinge = hinge;

        wheel.m_rotationTransform = disc.transform;
        wheel.m_spinBoardTranform = board.transform;
        wheel.m_boardSortingGroup = sorting;
        wheel.m_backgroundImage = dim;
        wheel.m_uiCanvasGroup = group;
        wheel.m_closeButton = closeButton;
        wheel.m_coinButton = coin;
        wheel.m_videoButton = videoButton;
        wheel.m_priceToSpinLabel = price;
        wheel.m_canvas = canvas;
        wheel.m_lights = lights;
        wheel.m_picker = picker;
        return root;
    }

    public const string kPhysicsLayerName = "SpinWheel";

    /// <summary>
    /// The layer of the pegs and the pointer's tip: it touches only itself, so a wheel opened over a level's board
    /// neither ticks on the board's bubbles nor pushes them.
    /// </summary>
    public static int WheelPhysicsLayer()
    {
        int layer = LayerMask.NameToLayer(kPhysicsLayerName);
        // Without a layer of that name the default layer 0 is used and the collision settings stay
        // untouched.
        if (layer < 0) return 0;
        // Switches off the pairs with the other layers but keeps the layer's pair with itself,
        // which the pegs need to hit the tip. The setting is global, and repeating it changes
        // nothing.
        for (int i = 0; i < 32; i++)
            if (i != layer) Physics2D.IgnoreLayerCollision(layer, i);
        return layer;
    }

    /// <summary>
    /// Adds a renderer showing the named art; order ranks it within the board's sorting group.
    /// </summary>
    static SpriteRenderer Sprite(GameObject go, string art, int order)
    {
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = DailyArt.Get(art);
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>
    /// Unit vector for an angle measured counter-clockwise from up: 0 gives (0, 1) and 90 gives
    /// (-1, 0). The added 90 converts from the usual zero along the x axis.
    /// </summary>
    static Vector2 Direction(float degreesCcwFromUp)
    {
        float r = (degreesCcwFromUp + 90f) * MathF.PI / 180f;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }
}
