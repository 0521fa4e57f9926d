using Surf.Engine;

namespace Surf.Game;

/// <summary>Stages the moments we take pictures of, through the same calls a player's taps make:
/// start a run, ride, take a ramp, go fast, hit a rock. Call <see cref="Step"/> once before every
/// frame; when it returns true the coming frame is the picture.</summary>
public sealed class Showcase : Moment
{
    /// <summary>The pictures of play staged here; the other moments have classes of their own.</summary>
    public static readonly string[] Moments = ["ready", "riding", "jump", "fast", "death", "record", "ink", "dizzy", "menu", "share", "bomb", "rewards", "rewards-left", "dawn", "noon", "sunset", "night", "wipeout", "best"];

    /// <summary>Every name <c>--moment</c> takes.</summary>
    public static IEnumerable<string> AllMoments => Moment.Names;

    public static bool IsMoment(string name) => Moment.Exists(name);

    /// <summary>Frames the moment of this name may take.</summary>
    public static int FramesFor(string name) => Moment.Create(name).FrameCap;

    sealed class Staged
    {
        public Moment? moment;
    }

    /// <summary>One step of the moment of this name, made on its host's first step and kept for that host.</summary>
    public static bool Step(GameHost host, string moment)
    {
        host.MakeCurrent();
        var staged = host.Session.Own<Staged>();
        if (staged.moment?.Name != moment) staged.moment = Moment.Create(moment);
        return staged.moment.Step(host);
    }

    // Each moment shows another surfer on another board, so the set of pictures shows the range.
    static readonly (int role, int board)[] Riders = { (0, 3), (1, 12), (2, 21), (3, 30), (4, 38), (1, 26), (2, 8), (0, 17), (3, 36), (2, 33), (0, 3), (1, 20), (1, 20) };

    int _stage;
    float _clock;

    const float Dt = 1f / 60f;

    protected override bool Stage(GameHost host)
    {
        if (!GameController.HasInstance) return false;
        var gc = GameController.Instance;
        var surfer = gc._roleController;
        _clock += Dt;

        if (_stage == 0)
        {
            // Wait for the start panel, choose the rider, and press start.
            if (!UIStartPanel.instance.gameObject.activeSelf || gc.sectionManager == null) return false;
            var (role, board) = Riders[Math.Max(0, Array.IndexOf(Moments, moment)) % Riders.Length];
            gc.CurrentRoleNumber = role;
            gc.CurrentSurfNumber = board;
            host.Bot.Enabled = false;
            if (moment == "menu")
            {
                // The main menu itself, showing the chosen rider: opened again so it picks up the choice.
                UIController.Instance.ClosePanel(UiPanel.StartPanel);
                UIController.Instance.OpenPanel(UiPanel.StartPanel);
                Next();
                return false;
            }
            UIStartPanel.instance.onStartBtnClick();
            Next();
            return false;
        }
        if (moment == "menu") return _clock >= 1.2f;
        // The ready ride comes toward the camera: the picture is taken once the surfer is close.
        if (moment == "ready") return _stage == 1 && surfer != null && (surfer.transform.localPosition.Z < -3f || GameController.isGameStart);

        if (_stage == 1)
        {
            if (!GameController.isGameStart) return false;
            host.Bot.Enabled = true;
            Next();
            return false;
        }
        if (surfer == null) return false;
        switch (moment)
        {
            case "riding":
                return _clock >= 4f;
            case "dawn" or "noon" or "sunset" or "night":
                // A run that has ridden on to that time of day.
                if (_stage == 2 && _clock >= 1f) { gc.gametime = DayCycle.TimeOf(moment); Next(); }
                return _stage == 3 && _clock >= 1.5f;
            case "rewards":
            case "rewards-left":
                // The end card with both coin rewards: a run with bonus points whose video revive was used.
                if (_stage == 2 && _clock >= 1.5f)
                {
                    GameController.addScore = 245;
                    UIEndPanel.fuhuoguoflag = true;
                    PlaceAhead(host, gc, surfer, 1005, 11f);
                    Next();
                }
                if (_stage == 3 && UIEndPanel.instance is { IsShown: true, goContent.activeSelf: true } && !surfer.isDeadState)
                {
                    Next();
                    if (moment == "rewards-left") Log.Info("rewards-left: the result is up; it waits for the player to leave it");
                }
                // "rewards-left" hands the card to the player: the moment is the screen the player left it for.
                if (moment == "rewards-left") return _stage == 4 && !UIEndPanel.instance.IsShown;
                return _stage == 4 && _clock >= 0.3f;
            case "best":
                // The end card of a run that beat the best of 900: the count-up has landed and the banner is up.
                if (_stage == 2 && _clock >= 1.5f)
                {
                    UIEndPanel.highscore = 900;
                    GameController.addScore = 1460;
                    UIEndPanel.fuhuoguoflag = true;
                    PlaceAhead(host, gc, surfer, 1005, 11f);
                    Next();
                }
                if (_stage == 3 && UIEndPanel.instance is { IsShown: true, goContent.activeSelf: true } && !surfer.isDeadState) Next();
                return _stage == 4 && _clock >= ScoreReveal.CountSeconds + 0.5f;
            case "share":
                // A share picture made mid-ride; the moment's picture is the screen once the card is written.
                if (_stage == 2 && _clock >= 4f) { GameGlobal.instance.Share(0); Next(); }
                return _stage == 3 && GameGlobal.instance.lastSharePicture != null;
            case "fast":
                if (_stage == 2 && _clock >= 1.5f) { gc.PlayFast(); Next(); }
                return _stage == 3 && _clock >= 1.2f;
            case "jump":
                if (_stage == 2 && _clock >= 2f) { PlaceAhead(host, gc, surfer, 1015, 12f); Next(); }
                if (_stage == 3 && surfer._isFly) Next();
                return _stage == 4 && _clock >= 0.42f;
            case "death" or "wipeout":
                // The hit itself, or (wipe-out) the end of the tumble, the body in the water.
                if (_stage == 2 && _clock >= 2f) { PlaceAhead(host, gc, surfer, 1005, 11f); Next(); }
                if (_stage == 3 && surfer.isDeadState) Next();
                return _stage == 4 && _clock >= (moment == "wipeout" ? 1.1f : 0.3f);
            case "bomb":
                if (_stage == 2 && _clock >= 2f) { PlaceAhead(host, gc, surfer, 1013, 40f); Next(); }
                if (_stage == 3 && BlockManager.Instance.blocksPool.Any(b => b is Block_Bomb { IsActive: true, IsDropping: true })) Next();
                return _stage == 4 && _clock >= 0.45f;
            case "record":
                if (_stage == 2 && _clock >= 1.5f) { EffLayer.instance.addcaidai(); Next(); }
                return _stage == 3 && _clock >= 0.7f;
            case "ink":
                if (_stage == 2 && _clock >= 1.5f) { EffLayer.instance.addmozhi(); Next(); }
                return _stage == 3 && _clock >= 0.5f;
            case "dizzy":
                // A jellyfish (sparks) and then a dizzy shell (stars over the head), taken together.
                if (_stage == 2 && _clock >= 1.5f) { PlaceAhead(host, gc, surfer, 1023, 6f); Next(); }
                if (_stage == 3 && surfer.mabiflag) { PlaceAhead(host, gc, surfer, 1018, 5f); Next(); }
                if (_stage == 4 && surfer._isHeadReverse) Next();
                return _stage == 5 && _clock >= 0.3f;
            default:
                return false;
        }
    }

    /// <summary>Clears the sea just ahead, lets go of the steering and puts one obstacle in the surfer's path.</summary>
    void PlaceAhead(GameHost host, GameController gc, RoleController surfer, int id, float distance)
    {
        host.Bot.Enabled = false;
        gc.onPalyScreenBtnUp();
        var pool = BlockManager.Instance;
        pool.clearenemy50();
        var p = surfer.transform.position;
        pool.CreateBlock(id, p.X, p.Z + distance);
    }

    void Next()
    {
        _stage++;
        _clock = 0;
    }
}
