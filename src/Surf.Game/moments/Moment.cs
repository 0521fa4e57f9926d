namespace Surf.Game;

/// <summary>A staged moment we take a picture of, made by name for one launch: it plays the game through the
/// calls a player's taps and keys make, one step before every frame, until the coming frame is the picture.
/// It keeps its own progress, so a new launch (a new host) starts it again from nothing.</summary>
public abstract class Moment
{
    bool _begun;

    /// <summary>The name the moment was made by (its <c>--moment</c>).</summary>
    protected string moment { get; private set; } = "";
    public string Name => moment;

    /// <summary>Whether an advertisement may come in front of the picture; the game's own moments are pictures
    /// of play and menus, with none.</summary>
    protected virtual bool AdvertisementsShown => false;

    /// <summary>Every name a moment is made by: the pictures of play, the menus', the advertisements', the
    /// feel's, the long texts', the rank list's and the whole session's stops.</summary>
    public static IEnumerable<string> Names =>
        Showcase.Moments.Concat(FrontShowcase.Moments).Concat(AdShowcase.Moments).Concat(FeelMoments.Moments)
            .Concat(TextShowcase.Moments).Concat(RankListMoment.Moments).Concat(WatchMoment.Moments).Concat(ShowcaseSession.Stops).Concat(DailyMoments.Moments);

    public static bool Exists(string name) => Names.Contains(name);

    /// <summary>The moment of this name; a name no moment has is a caller's mistake.</summary>
    public static Moment Create(string name)
    {
        Moment made =
            Array.IndexOf(AdShowcase.Moments, name) >= 0 ? new AdShowcase() :
            Array.IndexOf(ShowcaseSession.Stops, name) >= 0 ? new ShowcaseSession() :
            Array.IndexOf(FrontShowcase.Moments, name) >= 0 ? new FrontShowcase() :
            Array.IndexOf(FeelMoments.Moments, name) >= 0 ? new FeelMoments() :
            Array.IndexOf(TextShowcase.Moments, name) >= 0 ? new TextShowcase() :
            Array.IndexOf(RankListMoment.Moments, name) >= 0 ? new RankListMoment() :
            Array.IndexOf(DailyMoments.Moments, name) >= 0 ? new DailyMoments() :
            Array.IndexOf(WatchMoment.Moments, name) >= 0 ? new WatchMoment() :
            Array.IndexOf(Showcase.Moments, name) >= 0 ? new Showcase() :
            throw new ArgumentException($"there is no moment named '{name}'", nameof(name));
        made.moment = name;
        return made;
    }

    /// <summary>One step of staging, before the frame; true when the coming frame is the picture.</summary>
    public bool Step(GameHost host)
    {
        host.MakeCurrent();
        if (!_begun)
        {
            _begun = true;
            if (!AdvertisementsShown) AdSimConfig.Current.FillRate = 0;
        }
        return Stage(host);
    }

    protected abstract bool Stage(GameHost host);

    /// <summary>Frames the moment may take before it counts as not reached.</summary>
    public virtual int FrameCap => 60 * 60;
}
