/*
 * Simulates the request side of an advertising SDK. A caller builds an AdSlot and passes it to an
 * AdNative load method, which records it in PrimaryAdSdk and posts the answer to AdSimulator. The
 * listener hears nothing during the load call itself: its callbacks run from a later
 * AdSimulator.Tick, on the main thread or a pool thread as the caller chose. Counters, the
 * initialised flag and the recorded requests live in the current session, so loaders hold no state
 * of their own.
 */
using Surf.Engine;

namespace Surf.Game;

public enum AdOrientation { Vertical = 1, Horizontal = 2 }

/// <summary>One ad request of the primary SDK, made with its <see cref="Builder"/>.</summary>
public sealed class AdSlot
{
    public string CodeId = "";
    public int ImageWidth, ImageHeight;
    public float ExpressWidth, ExpressHeight;
    /// <summary>
    /// Null means the builder never set the value, which keeps "not set" apart from an explicit
    /// false.
    /// </summary>
    public bool? SupportDeepLink;
    public string? UserId, MediaExtra;
    public AdOrientation? Orientation;

    public sealed class Builder
    {
        readonly AdSlot _slot = new();
        public Builder SetCodeId(string id) { _slot.CodeId = id; return this; }
        public Builder SetImageAcceptedSize(int width, int height) { _slot.ImageWidth = width; _slot.ImageHeight = height; return this; }
        public Builder SetExpressViewAcceptedSize(float width, float height) { _slot.ExpressWidth = width; _slot.ExpressHeight = height; return this; }
        public Builder SetSupportDeepLink(bool on) { _slot.SupportDeepLink = on; return this; }
        public Builder SetUserID(string id) { _slot.UserId = id; return this; }
        public Builder SetMediaExtra(string extra) { _slot.MediaExtra = extra; return this; }
        public Builder SetOrientation(AdOrientation o) { _slot.Orientation = o; return this; }
        /// <summary>
        /// Hands out the builder's own slot, not a copy: a setter called after Build also changes
        /// the slot already returned and recorded.
        /// </summary>
        public AdSlot Build() => _slot;
    }
}

/// <summary>Our simulator of the primary advertising SDK: initialisation, the permission check and the ad
/// loader. Loads answer after the configured latency, filled or with the configured error.</summary>
public static class PrimaryAdSdk
{
    public static bool Initialised { get => Session.Current.Ads.primaryInitialised; private set => Session.Current.Ads.primaryInitialised = value; }
    public static int InitCalls { get => Session.Current.Ads.primaryInitCalls; private set => Session.Current.Ads.primaryInitCalls = value; }
    public static int PermissionChecks { get => Session.Current.Ads.primaryPermissionChecks; private set => Session.Current.Ads.primaryPermissionChecks = value; }
    /// <summary>The load requests made, oldest first (tests read the slot settings from here); the latest 64 are kept.</summary>
    public static List<AdSlot> Requests => Session.Current.Ads.primaryRequests;

    internal static void Record(AdSlot slot)
    {
        // The equality test holds the cap only while entries are added one at a time through here;
        // a list grown past 64 elsewhere would no longer be trimmed.
        if (Requests.Count == 64) Requests.RemoveAt(0);
        Requests.Add(slot);
    }

    /// <summary>Starts the SDK; <paramref name="callback"/> hears the result on the main thread.</summary>
    public static void Init(Action<bool, string> callback, object? customConfig = null)
    {
        InitCalls++;
        // Even with no delay the answer waits for the next Tick, so Initialised is still unchanged
        // when a first Init returns. It is set before the callback, which can therefore rely on
        // it.
        AdSimulator.Post(0f, true, () =>
        {
            Initialised = true;
            callback(true, "init success");
        });
    }

    public static AdNative CreateAdNative() => new();

    /// <summary>On the desktop there is nothing to ask the user for; the check is counted.</summary>
    public static void RequestPermissionIfNecessary() => PermissionChecks++;
}

/// <summary>The primary SDK's ad loader.</summary>
public sealed class AdNative
{
    static AdSimConfig Config => AdSimulator.Config;

    public void LoadSplashAd(AdSlot slot, ISplashAdListener listener, bool callbackOnMainThread, int timeoutMs = -1)
    {
        PrimaryAdSdk.Record(slot);
        float latency = Config.LoadSeconds;
        // A negative timeout means no limit. With a load of 0.5 s, a timeout of 300 ms reports
        // OnTimeout after 0.3 s, while 500 ms still gets the normal answer. A timed-out request
        // draws no random number.
        if (timeoutMs >= 0 && latency * 1000f > timeoutMs)
        {
            AdSimulator.Post(timeoutMs / 1000f, callbackOnMainThread, listener.OnTimeout);
            return;
        }
        // Drawn now rather than at delivery, so results follow the order of requests; the error
        // code and message are read only on delivery.
        bool fills = AdSimulator.Fills();
        int type = Config.SplashInteractionType;
        AdSimulator.Post(latency, callbackOnMainThread, () =>
        {
            if (fills) listener.OnSplashAdLoad(new SplashAd(slot, type));
            else listener.OnError(Config.ErrorCode, Config.ErrorMessage);
        });
    }

    public void LoadRewardVideoAd(AdSlot slot, IRewardVideoAdListener listener, bool callbackOnMainThread)
    {
        PrimaryAdSdk.Record(slot);
        bool fills = AdSimulator.Fills();
        AdSimulator.Post(Config.LoadSeconds, callbackOnMainThread, () =>
        {
            if (!fills) { listener.OnError(Config.ErrorCode, Config.ErrorMessage); return; }
            // One ad object goes through all three calls in a single delivery, load first. If one
            // throws, the later ones are not made.
            var ad = new RewardVideoAd(slot);
            listener.OnRewardVideoAdLoad(ad);
            listener.OnRewardVideoCached();
            listener.OnRewardVideoCached(ad);
        });
    }

    public void LoadFullScreenVideoAd(AdSlot slot, IFullScreenVideoAdListener listener, bool callbackOnMainThread)
    {
        PrimaryAdSdk.Record(slot);
        bool fills = AdSimulator.Fills();
        AdSimulator.Post(Config.LoadSeconds, callbackOnMainThread, () =>
        {
            // An unfilled request hears OnError alone, with no load or cached call.
            if (!fills) { listener.OnError(Config.ErrorCode, Config.ErrorMessage); return; }
            var ad = new FullScreenVideoAd(slot);
            listener.OnFullScreenVideoAdLoad(ad);
            listener.OnFullScreenVideoCached();
            listener.OnFullScreenVideoCached(ad);
        });
    }
}
