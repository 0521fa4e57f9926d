using Surf.Engine;

namespace Surf.Game;

/// <summary>How the advertising simulators behave: how often a request fills, how long a load takes, the
/// error a failed load reports, whether a reward is verified, and how the simulated viewer acts. Read from
/// the settings ("ad_sim_..." keys) on first use in a host; tests change the fields in code.</summary>
public sealed class AdSimConfig
{
    /// <summary>Share of load and show requests that get an advertisement, 0..1. None by default in a host
    /// (tests, benchmarks); the desktop program asks for every one to fill.</summary>
    public double FillRate;
    public const string FillRateKey = "ad_sim_fill_rate";
    /// <summary>Seconds (real time) from a request to its answer.</summary>
    public float LoadSeconds;
    /// <summary>What an unfilled request reports.</summary>
    public int ErrorCode;
    public string ErrorMessage = "";
    /// <summary>The verification flag of a rewarded video's reward report.</summary>
    public bool RewardVerified;
    /// <summary>The reward report comes after the close instead of at the end of the video.</summary>
    public bool RewardAfterClose;
    /// <summary>The simulated viewer closes each video halfway, before it ends (unattended runs and tests).</summary>
    public bool CloseBeforeEnd;
    /// <summary>The video breaks off halfway with a playback error.</summary>
    public bool PlaybackError;
    /// <summary>Length of a video advertisement, and of a splash advertisement.</summary>
    public float VideoSeconds, SplashSeconds;
    /// <summary>Seconds into a video after which it may be skipped (forfeiting a reward); 0 never.</summary>
    public float SkipAfterSeconds;
    /// <summary>The interaction type a splash advertisement reports (4: it downloads an app).</summary>
    public int SplashInteractionType;

    const string DefaultErrorMessage = "no advertisement to fill the request";
    /// <summary>Every unfilled request logs the message, so a long one would flood the log.</summary>
    public const int MaxErrorMessageLength = 200;

    static bool IsShortText(string s) => s.Length <= MaxErrorMessageLength && !s.Any(char.IsControl);

    /// <summary>The configuration of the current host, read from its settings when first asked for.</summary>
    public static AdSimConfig Current => Session.Current.Ads.config ??= FromSettings(GameSettings.Current);

    /// <summary>The simulator's keys are all optional: a missing one quietly takes its default, a malformed
    /// one is reported by the settings with its default.</summary>
    public static AdSimConfig FromSettings(GameSettings s)
    {
        double Number(string key, double fallback, double min, double max) => s.Has(key) ? s.Number(key, fallback, min, max) : fallback;
        int Int(string key, int fallback) => s.Has(key) ? s.Int(key, fallback) : fallback;
        bool Bool(string key, bool fallback) => s.Has(key) ? s.Bool(key, fallback) : fallback;
        var c = new AdSimConfig
        {
            FillRate = Number(FillRateKey, 0.0, 0.0, 1.0),
            LoadSeconds = (float)Number("ad_sim_load_seconds", 0.5, 0.0, 30.0),
            ErrorCode = Int("ad_sim_error_code", 20001),
            ErrorMessage = s.Has("ad_sim_error_message")
                ? s.String("ad_sim_error_message", DefaultErrorMessage, IsShortText, $"a text of at most {MaxErrorMessageLength} characters on one line")
                : DefaultErrorMessage,
            RewardVerified = Bool("ad_sim_reward_verified", true),
            RewardAfterClose = Bool("ad_sim_reward_after_close", false),
            CloseBeforeEnd = Bool("ad_sim_close_before_end", false),
            PlaybackError = Bool("ad_sim_playback_error", false),
            VideoSeconds = (float)Number("ad_sim_video_seconds", 8.0, 1.0, 120.0),
            SplashSeconds = (float)Number("ad_sim_splash_seconds", 3.0, 1.0, 30.0),
            SkipAfterSeconds = (float)Number("ad_sim_skip_after_seconds", 5.0, 0.0, 120.0),
            SplashInteractionType = Int("ad_sim_splash_interaction_type", 3),
        };
        Log.Info($"advertising simulator: fill rate {c.FillRate}, load {c.LoadSeconds} s, videos {c.VideoSeconds} s");
        return c;
    }
}
