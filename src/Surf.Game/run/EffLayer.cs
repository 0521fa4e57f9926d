using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The screen-space effects layer: high-score ribbons, the ink splash, the speed lines of the fast
/// state with the camera blur, and the short message boxes every panel uses.</summary>
public sealed class EffLayer : Component
{
    /// <summary>The scene's EffLayer; asking in a scene without one throws, naming it.</summary>
    public static EffLayer instance { get => Session.Current.Get<EffLayer>(); set => Session.Current.Register(value); }

    public Camera? cam;
    /// <summary>The button whose every click toggles <see cref="mohuflag"/> (the play panel's pause button).</summary>
    public Button? btnPause;
    /// <summary>When set, the fast state also blurs the camera's picture; each click of the pause button toggles it.</summary>
    public bool mohuflag;
    public GameObject? suduxian;
    /// <summary>Where the ribbons, the ink and the speed lines go: a layer drawn beneath the panels, so the heads-up
    /// display and every dialog stay readable over them. The message boxes stay on this layer, above the panels.</summary>
    public Transform? effectsRoot;

    /// <summary>The layer the ribbons, ink and speed lines are made in.</summary>
    public Transform Effects => effectsRoot ?? transform;

    protected override void Awake()
    {
        Session.Current.Register(this);
        btnPause?.onClick.AddListener(onBtnPauseClick);
        // Ribbons, ink, speed lines and messages come and go here during a run.
        transform.ReserveChildren(transform.childCount + 16);
        if (effectsRoot != null) effectsRoot.ReserveChildren(effectsRoot.childCount + 16);
        BuildFlash();
    }

    // The white flash of a wipe-out: one full-screen image over the sea and beneath the panels, faded out.
    const float FlashSeconds = 0.32f;
    UIImage? _flash;
    float _flashLeft;

    void BuildFlash()
    {
        var go = GameObject.Create("Flash", Effects);
        UIRect.Add(go, Vector2.Zero).Stretch();
        _flash = UIImage.Add(go, Color.White.WithAlpha(0f));
        _flash.raycastTarget = false;
        go.SetActive(false);
    }

    /// <summary>A wipe-out lands: a splash where the surfer hit the water, a white flash and a short shake.</summary>
    public void addsplash(Vector3 worldPosition)
    {
        var template = World.Current.Resources.Load<GameObject>(WaterSplash.Path);
        if (template != null)
        {
            var fx = GameObject.Spawn(template, null, new Vector3(worldPosition.X, 0.15f, worldPosition.Z + 0.6f), Vector3.One);
            GameObject.Destroy(fx, WaterSplash.Seconds);
        }
        if (_flash != null)
        {
            _flashLeft = FlashSeconds;
            _flash.gameObject.SetActive(true);
            _flash.color = Color.White.WithAlpha(0.75f);
        }
        World.Current.Device.Shake(0.4f);
    }

    /// <summary>Seconds the ink still covers the screen (for the heads-up display's status badge).</summary>
    public float InkLeft { get; private set; }
    const float InkSeconds = 2.5f;

    protected override void Update()
    {
        if (InkLeft > 0f) InkLeft = MathF.Max(0f, InkLeft - Time.deltaTime);
        if (_flash == null || _flashLeft <= 0f) return;
        _flashLeft -= Time.unscaledDeltaTime;
        if (_flashLeft <= 0f)
        {
            _flash.gameObject.SetActive(false);
            return;
        }
        float k = _flashLeft / FlashSeconds;
        _flash.color = Color.White.WithAlpha(0.75f * k * k);
    }

    /// <summary>Bound to the pause button's clicks.</summary>
    public void onBtnPauseClick() => mohuflag = !mohuflag;

    GameObject? Create(string path, Vector3 localPosition, Transform parent)
    {
        var template = World.Current.Resources.Load<GameObject>(path);
        if (template == null) return null;
        return GameObject.Spawn(template, parent, localPosition, Vector3.One);
    }

    public void addcaidai()
    {
        var fx = Create("Effects/Fx/Fx_Caidai", new Vector3(0, 617, 0), Effects);
        if (fx == null) return;
        var ps = fx.GetComponentInChildren<ParticleEmitter>();
        if (ps != null) ps.sortingOrder = 1;
        AudioManager.Instance.PlayShort(AudioManager.AudioType.tupobaofen);
        GameObject.Destroy(fx, 2f);
    }

    /// <summary>A purchase: the till's sound, a burst of gold stars over the panel and the toast.</summary>
    public void addpurchase()
    {
        var fx = Create(PurchaseBurst.Path, Vector3.Zero, transform);
        if (fx != null) GameObject.Destroy(fx, PurchaseBurst.Seconds);
        AudioManager.Instance.PlayShort(AudioManager.Coin);
        AudioManager.Instance.PlayShort(AudioManager.AudioType.tupobaofen, 0.8f);
        msgbox2("Unlocked!");
    }

    public void addmozhi()
    {
        var fx = Create("Effects/Fx/Fx_Mozhi", Vector3.Zero, Effects);
        if (fx == null) return;
        var ps = fx.GetComponentInChildren<ParticleEmitter>();
        if (ps != null) Log.Info($"renderQueue:{ps.material.RenderQueue}");
        GameObject.Destroy(fx, InkSeconds);
        InkLeft = InkSeconds;
    }

    public void addsuduxian()
    {
        if (suduxian != null) return;
        suduxian = Create("Effects/Fx/Fx_suduxian", Vector3.Zero, Effects);
        var ps = suduxian?.GetComponentInChildren<ParticleEmitter>();
        if (ps != null) Log.Info($"renderQueue:{ps.material.RenderQueue}");
        if (cam != null && mohuflag) cam.blur = true;
        MainCamController.jiasuflag = true;
    }

    public void delsuduxian()
    {
        if (suduxian == null) return;
        GameObject.Destroy(suduxian);
        suduxian = null;
        if (cam != null) cam.blur = false;
        MainCamController.jiasuflag = false;
    }

    public void msgbox(string v) => msgbox(v, 1f);

    /// <summary>The message box, kept up for <paramref name="seconds"/> of game time.</summary>
    public void msgbox(string v, float seconds) => Toast(v, ToastIcon.Info, seconds);

    /// <summary>How long a reward or a done deed stays on screen: long enough to read a sentence.</summary>
    public const float RewardToastSeconds = 2.5f;

    /// <summary>A reward ("+120" coins) or a thing done (a purchase, a saved picture): at once, with its icon.</summary>
    public void msgbox2(string v) => Toast(v, v.StartsWith('+') ? ToastIcon.Coin : ToastIcon.Done, RewardToastSeconds);

    public void Toast(string v, ToastIcon icon, float seconds)
    {
        var box = Create("Effects/Image", new Vector3(0, 0, -300), transform);
        if (box == null) return;
        var text = box.GetComponentInChildren<UIText>(true);
        if (text != null)
        {
            text.text = v;
            GameGlobal.yingyihan(text);
        }
        var iconImage = box.transform.Find("Icon")?.gameObject.GetComponent<UIImage>();
        if (iconImage != null)
        {
            (iconImage.color, iconImage.gradientTop) = icon switch
            {
                ToastIcon.Coin => (Color.Hex(0xeab308), Color.Hex(0xfef08a)),
                ToastIcon.Done => (Color.Hex(0x16a34a), Color.Hex(0x86efac)),
                _ => (Color.Hex(0x0284c7), Color.Hex(0x7dd3fc)),
            };
            var glyph = iconImage.transform.Find("Glyph")?.gameObject.GetComponent<UIText>();
            if (glyph != null) glyph.text = icon switch { ToastIcon.Coin => "$", ToastIcon.Done => "+", _ => "i" };
        }
        box.GetComponent<ToastPop>()?.Restart();
        GameObject.Destroy(box, seconds);
    }
}

public enum ToastIcon { Info, Coin, Done }
