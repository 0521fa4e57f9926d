using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>Stages the advertising moments through the calls the panels make and the clicks a player makes
/// on the card: the launch splash, a rewarded video under way and run out, a full-screen video, and a whole
/// session (the start panel's coin offer, a revive from the end panel, a surfer unlocked) whose last card
/// is the picture. Called by <see cref="Showcase"/> once before every frame.</summary>
public sealed class AdShowcase : Moment
{
    public static readonly string[] Moments = { "ad-splash", "ad-reward", "ad-close", "ad-fullscreen", "ad-session" };

    public static bool Handles(string moment) => Array.IndexOf(Moments, moment) >= 0;

    bool _begun;
    int _stage;
    float _clock;

    AdOverlay Overlay => AdOverlay.instance;

    protected override bool AdvertisementsShown => true;

    protected override bool Stage(GameHost host)
    {
        if (!_begun)
        {
            _begun = true;
            // The session shows three videos: shorter ones keep it brisk.
            if (moment == "ad-session") AdSimConfig.Current.VideoSeconds = 4f;
        }
        _clock += 1f / 60f;
        if (!GameController.HasInstance) return false;
        var gc = GameController.Instance;
        host.Bot.Enabled = false;
        var overlay = Overlay;

        if (_stage == 0)
        {
            if (!UIStartPanel.instance.gameObject.activeSelf || gc.sectionManager == null) return false;
            gc.CurrentRoleNumber = 2;
            gc.CurrentSurfNumber = 21;
            Next();
            return false;
        }
        if (moment == "ad-splash") return overlay.Current?.Kind == AdKind.Splash && overlay.Elapsed >= 1.2f;

        // Everything else starts at the menu once the launch splash has gone and a video is ready.
        if (_stage == 1)
        {
            bool ready = !overlay.IsShowing && _clock > 1f && (GameGlobal.flag233 || GameGlobal.instance.adinter?.rewardAd != null);
            if (!ready) return false;
            if (moment == "ad-fullscreen") AdBackend.LoadFullScreenVideoAd();
            else AdBackend.ShowRewardAd("addmoneystart");
            Next();
            return false;
        }
        switch (moment)
        {
            case "ad-reward": return overlay.IsShowing && overlay.Elapsed >= 2.5f;
            case "ad-close": return overlay.CanClose && overlay.Elapsed >= overlay.Current!.Duration + 0.6f;
            case "ad-fullscreen": return overlay.CanSkip && overlay.Elapsed >= overlay.Current!.SkipAfter + 0.5f;
            case "ad-session": return Session(host, gc, overlay);
            default: return false;
        }
    }

    bool Session(GameHost host, GameController gc, AdOverlay overlay)
    {
        switch (_stage)
        {
            case 2: // the coin offer's video: watched, then closed with a click
                if (overlay.CanClose && overlay.Elapsed >= overlay.Current!.Duration + 0.4f) { ClickClose(host, overlay); Next(); }
                return false;
            case 3:
                if (overlay.IsShowing) return false;
                UIStartPanel.instance.onStartBtnClick();
                Next();
                return false;
            case 4: // a wipe-out on a rock
                if (!GameController.isGameStart || gc._roleController == null) return false;
                BlockManager.Instance.clearenemy50();
                gc.initenemycreatdis = int.MinValue;
                var p = gc._roleController.transform.position;
                BlockManager.Instance.CreateBlock(1005, p.X, p.Z + 8f);
                Next();
                return false;
            case 5: // the end panel's revive offer
                if (gc._roleController == null || !gc._roleController.isDeadState || _clock < 0.5f) return false;
                if (!GameGlobal.flag233 && GameGlobal.instance.adinter?.rewardAd == null) return false;
                AdBackend.ShowRewardAd("fuhuoend");
                Next();
                return false;
            case 6:
                if (overlay.CanClose && overlay.Elapsed >= overlay.Current!.Duration + 0.4f) { ClickClose(host, overlay); Next(); }
                return false;
            case 7: // a surfer unlocked by advertisements: the picture is this third card under way
                if (overlay.IsShowing || (!GameGlobal.flag233 && GameGlobal.instance.adinter?.rewardAd == null)) return false;
                AdBackend.ShowRewardAd("unlockrole");
                Next();
                return false;
            case 8:
                return overlay.IsShowing && overlay.Elapsed >= 1.5f;
            default:
                return false;
        }
    }

    /// <summary>A click where the player sees the close button, through the same input as a mouse.</summary>
    void ClickClose(GameHost host, AdOverlay overlay)
    {
        if (overlay.btnClose?.GetComponent<UIRect>() is not { } rect || overlay.canvas == null) return;
        rect.GetCanvasRect(out var min, out var max);
        var at = overlay.canvas.ToScreen((min + max) / 2);
        host.Input.PointerMove(at.X, at.Y);
        host.Input.PointerDown(at.X, at.Y);
        host.Input.PointerUp(at.X, at.Y);
    }

    void Next()
    {
        _stage++;
        _clock = 0;
    }
}
