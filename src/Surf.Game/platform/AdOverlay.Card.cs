/*
 * Builds the advertisement card once, then keeps it in step with the advertisement being shown.
 * AddTo creates the objects under an inactive root, lets Build fill the overlay's control fields,
 * and activates the root last. A showing starts in SetCardVisible, which chooses the words, makes
 * a new surfer model and resets the _shown fields before the first RefreshCard. RefreshCard
 * compares those fields with SecondsLeft, CanClose and CanSkip, so texts and buttons are touched
 * only on a change, while scale and progress are written on each call. AdCardSpin then moves the
 * model by itself until SetCardVisible destroys it.
 */
using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The overlay's card, built from interface controls on a canvas above every other: a turning
/// surfer on a board (this game's own), the pitch, a call to action, the countdown ring, skip and close,
/// and a progress bar. The desktop renderer paints an animated sea behind it.</summary>
public sealed partial class AdOverlay
{
    /// <summary>
    /// The control fields are null until Build assigns them, which is why the methods that use them
    /// test for null first.
    /// </summary>
    public Canvas? canvas;
    public GameObject? goCard, goPreview;
    public UIText? txtTitle, txtTagline, txtCaption, txtCount, txtKeys;
    public UIImage? imgRing, imgProgress;
    public Button? btnClose, btnSkip, btnAction;
    /// <summary>
    /// Owned here: SetCardVisible destroys the old model on both show and hide, so at most one
    /// exists under goPreview.
    /// </summary>
    GameObject? _model;
    int _shownSeconds = -1;
    /// <summary>
    /// What RefreshCard last applied. After a refresh, _shownFinished and _shownCloseKeys both hold
    /// CanClose; the first guards the close button, ring and caption, the second the key hint.
    /// </summary>
    bool _shownFinished, _shownSkip, _shownCloseKeys, _shownSkipKeys;

    // What the cards say; a splash says the game's name.
    static readonly (string Title, string Tagline)[] Pitches =
    {
        ("Ride the wildest waves", "Five surfers, forty boards"),
        ("Forty boards to collect", "Short, fish, long, gun and glowing boards"),
        ("Outrun the sharks", "Ramps, power-ups and the fast lane"),
    };
    const string SplashTitle = "Endless Surf", SplashTagline = "Ride the endless sea";
    const string RewardCaption = "Watch to the end for your reward", ThanksCaption = "Thanks for watching";
    const string SkipKeys = "Esc to skip", CloseKeys = "Esc to close";

    /// <summary>Adds the advertising object, with its overlay and the simulators' clock, to a scene.</summary>
    public static AdOverlay AddTo(World world)
    {
        var root = GameObject.Create("Advertising");
        // Built before it wakes, so it finds its buttons.
        root.SetActive(false);
        var overlay = root.AddComponent<AdOverlay>();
        var canvasGo = GameObject.Create("AdCanvas", root.transform);
        canvasGo.layer = Layers.Interface;
        overlay.canvas = canvasGo.AddComponent<Canvas>();
        overlay.canvas.sortingOrder = 1000;
        UIRect.Add(canvasGo, Vector2.Zero).Stretch();
        // The whole screen takes the pointer, so nothing underneath is pressed while an advertisement is up.
        UIImage.Add(canvasGo, Color.Clear);
        Build(overlay, canvasGo.transform);
        // Waking comes last because the control fields are filled only once Build has returned.
        root.SetActive(true);
        return overlay;
    }

    static void Build(AdOverlay o, Transform root)
    {
        var card = Node(root, "Card", new Vector2(1000, 540), new Vector2(0.5f, 0.5f), new Vector2(0, -10));
        // Decorations give up the pointer; only the clear full-screen image and the buttons' own
        // images are left to take it.
        UIImage.Add(card, Color.Hex(0x082f49, 0.80f), 40).raycastTarget = false;
        // A lighter panel behind the pitch, so the words stand clear of the sea.
        var panel = Node(card.transform, "Pitch", new Vector2(600, 250), new Vector2(0.68f, 0.64f), Vector2.Zero);
        UIImage.Add(panel, Color.Hex(0x0e7490, 0.55f), 28).raycastTarget = false;
        o.goCard = card;

        o.goPreview = Node(card.transform, "Preview", new Vector2(380, 460), new Vector2(0.25f, 0.5f), new Vector2(0, 0));

        var badge = Node(card.transform, "Badge", new Vector2(190, 40), new Vector2(0f, 1f), new Vector2(120, -38));
        UIImage.Add(badge, Color.Hex(0xfacc15), 20).raycastTarget = false;
        Label(badge.transform, "Advertisement", 22, Color.Hex(0x422006), new Vector2(190, 40)).bold = true;

        o.txtTitle = Label(card.transform, SplashTitle, 50, Color.White, new Vector2(580, 120), new Vector2(0.68f, 0.72f));
        o.txtTitle.bold = true;
        o.txtTitle.outline = Color.Hex(0x0b3a5b, 0.9f);
        o.txtTagline = Label(card.transform, SplashTagline, 28, Color.Hex(0xbae6fd), new Vector2(560, 70), new Vector2(0.68f, 0.53f));

        var action = Node(card.transform, "btnAction", new Vector2(320, 88), new Vector2(0.68f, 0.33f), Vector2.Zero);
        var actionImage = UIImage.Add(action, Color.Hex(0xff7a1a), 44);
        actionImage.gradientTop = Color.Hex(0xffb347);
        o.btnAction = action.AddComponent<Button>();
        o.btnAction.targetGraphic = actionImage;
        var play = Label(action.transform, "Play now", 38, Color.White, new Vector2(320, 88));
        play.bold = true;
        play.outline = Color.Hex(0x7c2d12, 0.7f);

        o.txtCaption = Label(card.transform, RewardCaption, 24, Color.Hex(0xe0f2fe), new Vector2(900, 36), new Vector2(0.5f, 0f), new Vector2(0, 62));
        var barBack = Node(card.transform, "ProgressBack", new Vector2(900, 12), new Vector2(0.5f, 0f), new Vector2(0, 30));
        UIImage.Add(barBack, Color.Hex(0x0f172a, 0.6f), 6).raycastTarget = false;
        var bar = Node(barBack.transform, "ProgressFill", Vector2.Zero, null, null);
        // The fill covers the whole 900-unit track and fillAmount decides how much of it shows: a
        // Progress of 0.25 shows 225 units.
        bar.GetComponent<UIRect>()!.Stretch();
        o.imgProgress = UIImage.Add(bar, Color.Hex(0xfacc15), 6);
        o.imgProgress.type = ImageType.Filled;
        o.imgProgress.raycastTarget = false;

        // The countdown: a bright ring round the seconds left; it gives way to the close button.
        var ring = Node(root, "Ring", new Vector2(84, 84), new Vector2(1f, 1f), new Vector2(-70, -70));
        o.imgRing = UIImage.Add(ring, Color.Hex(0x38bdf8), 42);
        o.imgRing.raycastTarget = false;
        var ringHole = Node(ring.transform, "RingHole", Vector2.Zero, null, null);
        // An inset of 6 on each side turns the 84-unit box into 72, with a radius of 36, so a band
        // 6 units wide remains visible as the ring.
        ringHole.GetComponent<UIRect>()!.Stretch(6, 6, 6, 6);
        UIImage.Add(ringHole, Color.Hex(0x0f172a, 0.9f), 36).raycastTarget = false;
        o.txtCount = Label(ring.transform, "0", 36, Color.White, new Vector2(84, 84));
        o.txtCount.bold = true;

        // The keyboard's way out, under the card's corner.
        o.txtKeys = Label(root, CloseKeys, 22, Color.Hex(0xe0f2fe), new Vector2(260, 32), new Vector2(1f, 0f), new Vector2(-150, 40));
        o.txtKeys.outline = Color.Hex(0x082f49, 0.8f);
        o.btnSkip = TextButton(root, "btnSkip", "Skip", new Vector2(150, 60), new Vector2(-210, -70), Color.Hex(0x0f172a, 0.75f));
        // Shares the ring's size, corner and offset, so RefreshCard can swap one for the other in
        // place.
        o.btnClose = TextButton(root, "btnClose", "X", new Vector2(84, 84), new Vector2(-70, -70), Color.Hex(0xf8fafc), Color.Hex(0x0f172a));
    }

    /// <summary>
    /// Has to run after Build: a button that is still null is skipped silently and would then do
    /// nothing when pressed.
    /// </summary>
    void BindButtons()
    {
        btnClose?.onClick.AddListener(Close);
        btnSkip?.onClick.AddListener(Skip);
        btnAction?.onClick.AddListener(Click);
    }

    void SetCardVisible(bool visible)
    {
        if (canvas != null) canvas.gameObject.SetActive(visible);
        if (_model != null) { GameObject.Destroy(_model); _model = null; }
        if (!visible || Current == null) return;
        bool splash = Current.Kind == AdKind.Splash;
        // Cards take the pitches in turn: CardNumber 4 gives 4 % 3 = 1, the second pitch.
        // CardNumber must not be negative, or the index falls outside the array.
        var pitch = Pitches[CardNumber % Pitches.Length];
        SetText(txtTitle, splash ? SplashTitle : pitch.Title);
        SetText(txtTagline, splash ? SplashTagline : pitch.Tagline);
        if (goPreview != null)
        {
            _model = SurferTemplates.BuildPreview(CardRole, CardBoard, goPreview.transform, 120f);
            // This height is the rest position that AdCardSpin reads on its first update and bobs
            // around.
            _model.transform.localPosition = new Vector3(0, -190, 0);
            _model.transform.localEulerAngles = new Vector3(-6, 200, 0);
            _model.AddComponent<AdCardSpin>();
        }
        if (canvas != null) GameGlobal.yingyihang(canvas.gameObject);
        // No countdown shows -1, so the first refresh writes the number even if it equals the last
        // card's.
        _shownSeconds = -1;
        _shownFinished = !Finished;
        // Storing the opposite of the present state makes the next refresh see a change and set
        // the button.
        _shownSkip = !CanSkip;
        // This inversion alone forces the key hint to be redone, so _shownSkipKeys needs no reset.
        _shownCloseKeys = !CanClose;
        RefreshCard();
    }

    /// <summary>Texts change only when what they show changes, so a card costs nothing per frame.</summary>
    void RefreshCard()
    {
        // Callers must make sure an advertisement is current; SetCardVisible returns early when
        // there is none.
        var show = Current!;
        // A narrow window shows the whole card, smaller, rather than cutting its sides.
        if (canvas != null)
        {
            var world = World.Current;
            // 1060 units leave room for the 1000-unit card. At 1920x1080 the formula gives 596, so
            // 720 stands; at 800x600 it gives 795, which makes the width 795 * 800 / 600 = 1060.
            // The inner Max avoids dividing by a zero width.
            canvas.referenceHeight = MathF.Max(720f, 1060f * world.ScreenHeight / Math.Max(1, world.ScreenWidth));
        }
        // The card springs in, and the call to action breathes.
        float enter = Math.Clamp(Elapsed / 0.3f, 0f, 1f);
        // Grows from 0.92 to full size in 0.3 s: at 0.15 s EaseOut(0.5) is 0.875, so the scale is
        // 0.99.
        if (goCard != null) goCard.transform.localScale = new Vector3(0.92f + 0.08f * EaseOut(enter), 0.92f + 0.08f * EaseOut(enter), 1f);
        if (btnAction != null)
        {
            // Swings between 0.96 and 1.04 about every 1.6 s, on unscaled time so that a paused
            // game does not freeze it.
            float pulse = 1f + 0.04f * MathF.Sin(Time.unscaledTime * 4f);
            btnAction.transform.localScale = new Vector3(pulse, pulse, 1f);
        }
        if (imgProgress != null) imgProgress.fillAmount = Progress;
        int seconds = SecondsLeft;
        if (seconds != _shownSeconds && txtCount != null) { txtCount.text = NumberText.Get(seconds); _shownSeconds = seconds; }
        bool closable = CanClose;
        if (closable != _shownFinished)
        {
            _shownFinished = closable;
            btnClose?.gameObject.SetActive(closable);
            imgRing?.gameObject.SetActive(!closable);
            // A reward video always has a caption, a splash never has one, and other kinds get
            // their thanks only once finished.
            string caption = show.Kind == AdKind.RewardVideo ? (Finished ? ThanksCaption : RewardCaption) : Finished && show.Kind != AdKind.Splash ? ThanksCaption : "";
            SetText(txtCaption, caption);
        }
        bool skip = CanSkip;
        if (skip != _shownSkip) { _shownSkip = skip; btnSkip?.gameObject.SetActive(skip); }
        if (closable != _shownCloseKeys || skip != _shownSkipKeys)
        {
            _shownCloseKeys = closable;
            _shownSkipKeys = skip;
            txtKeys?.gameObject.SetActive(closable || skip);
            // Closing wins when both are possible. When neither is, the text is still set but its
            // object is hidden.
            SetText(txtKeys, closable ? CloseKeys : SkipKeys);
        }
    }

    /// <summary>
    /// Cubic ease for x from 0 to 1: fast at first, level at the end. RefreshCard clamps its input
    /// to that range.
    /// </summary>
    static float EaseOut(float x) => 1f - (1f - x) * (1f - x) * (1f - x);

    static void SetText(UIText? text, string english)
    {
        if (text == null) return;
        text.text = english;
        // Runs after the assignment, so the call receives the component with its new words already
        // in place.
        GameGlobal.yingyihan(text);
    }

    static GameObject Node(Transform parent, string name, Vector2 size, Vector2? anchor, Vector2? pos)
    {
        var go = GameObject.Create(name, parent);
        go.layer = Layers.Interface;
        UIRect.Add(go, size, anchor, pos);
        return go;
    }

    /// <summary>
    /// The object is named after its first text and keeps that name when SetText changes the words.
    /// A missing anchor or position means the parent's centre.
    /// </summary>
    static UIText Label(Transform parent, string text, float size, Color color, Vector2 box, Vector2? anchor = null, Vector2? pos = null)
    {
        var go = Node(parent, text, box, anchor ?? new Vector2(0.5f, 0.5f), pos ?? Vector2.Zero);
        return UIText.Add(go, text, size, color);
    }

    static Button TextButton(Transform parent, string name, string label, Vector2 size, Vector2 pos, Color color, Color? ink = null)
    {
        var go = Node(parent, name, size, new Vector2(1f, 1f), pos);
        var image = UIImage.Add(go, color, size.Y / 2);
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        // Lettering scales with the button: a height of 60 gives size 27, and 84 gives 37.8.
        Label(go.transform, label, size.Y * 0.45f, ink ?? Color.White, size).bold = true;
        return button;
    }
}

/// <summary>Turns and bobs the advertised surfer on real time, since the game under the card is paused.</summary>
public sealed class AdCardSpin : Component
{
    /// <summary>
    /// NaN marks a rest height not yet read, since any real number, zero included, could be a valid
    /// one.
    /// </summary>
    float _baseY = float.NaN;

    protected override void Update()
    {
        float t = Time.unscaledTime;
        // The step multiplies from the left, so the turn is about the parent's vertical axis and
        // the model's tilt goes round with it. At 50 degrees a second a full turn takes 7.2 s;
        // normalising stops rounding errors from building up.
        transform.localRotation = Quaternion.Normalize(MathX.Euler(0, 50f * Time.unscaledDeltaTime, 0) * transform.localRotation);
        if (float.IsNaN(_baseY)) _baseY = transform.localPosition.Y;
        var p = transform.localPosition;
        // Computed from the fixed rest height, not the current one, so offsets never add up: with
        // -190 the surfer stays between -200 and -180.
        p.Y = _baseY + MathF.Sin(t * 2.2f) * 10f;
        transform.localPosition = p;
    }
}
