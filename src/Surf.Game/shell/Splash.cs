using Surf.Engine;

namespace Surf.Game;

/// <summary>The splash scene's clock: asks for the splash advertisement, shows the logo, and once more
/// than three seconds have passed loads the main scene.</summary>
public sealed class Splash : Component
{
    public const float Duration = 3.0f;

    public ADInterface? adinter;
    /// <summary>Seconds since the splash started.</summary>
    public float delay;
    /// <summary>The host activity, for the host queries below.</summary>
    public HostActivity? jo;
    /// <summary>The bar that fills over the three seconds, and the root of the texts to translate.</summary>
    public UIImage? progress;
    public GameObject? texts;

    protected override void Start()
    {
        init();
        if (!GameGlobal.flag233)
        {
            adinter = gameObject.GetComponent<ADInterface>();
            adinter?.LoadSplashAd();
        }
        delay = 0f;
        if (texts != null) GameGlobal.yingyihang(texts);
    }

    public void init() => jo = HostActivity.Current;

    protected override void Update()
    {
        delay += Time.deltaTime;
        if (progress != null) progress.fillAmount = MathF.Min(1f, delay / Duration);
        // Strictly more than three seconds: a frame that lands on 3.0 exactly waits for the next.
        if (delay > Duration) Scenes.Load(Scenes.Main);
    }

    /// <summary>The host's idea of where the device is, as latitude and longitude; a desktop has none.</summary>
    public double[] getGISLocationBySystem() => Host.Call<double[]>("getGISLocationBySystem") ?? [];

    /// <summary>The device's advertising identifiers; a desktop has none.</summary>
    public string[] getADIDs() => Host.Call<string[]>("getADIDs") ?? [];

    HostActivity Host => jo ?? throw new InvalidOperationException("Splash.init has not run: there is no host activity to ask");
}

/// <summary>The logo's button: a click (or Enter, Space or Escape) skips the rest of the splash.</summary>
public sealed class Logo : Component
{
    protected override void Start() => gameObject.GetComponent<Button>()?.onClick.AddListener(onAddmoneyBtnClick);

    protected override void Update()
    {
        var input = World.Current.Input;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Escape)) onAddmoneyBtnClick();
    }

    public void onAddmoneyBtnClick() => Scenes.Load(Scenes.Main);
}
