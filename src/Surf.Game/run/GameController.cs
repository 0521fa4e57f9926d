using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>Owns one run: builds the chosen surfer and board, plays the ready ride, starts, pauses, revives
/// and restarts the run, counts distance and score, spawns the sea ahead and drifts the clouds.</summary>
public sealed partial class GameController : Component
{
    public static GameController Instance => Session.Current.Get<GameController>();
    public static bool HasInstance => Session.CurrentOrNull?.Find<GameController>() != null;

    // The profile's and the run's values, kept by the host's session.
    static ProfileValues Profile => Session.Current.Profile;
    static RunValues RunNow => Session.Current.Run;
    public static int money { get => Profile.money; set => Profile.money = value; }
    public static int score { get => RunNow.score; set => RunNow.score = value; }
    public static int addScore { get => RunNow.addScore; set => RunNow.addScore = value; }
    public static float powerPercent { get => RunNow.powerPercent; set => RunNow.powerPercent = value; }
    public static int adcount { get => Profile.adcount; set => Profile.adcount = value; }
    public static int sharecount { get => Profile.sharecount; set => Profile.sharecount = value; }
    public static int adcount3 { get => Profile.adcount3; set => Profile.adcount3 = value; }
    public static int adcount4 { get => Profile.adcount4; set => Profile.adcount4 = value; }
    public static int currentRoleNumber { get => Profile.currentRoleNumber; set => Profile.currentRoleNumber = value; }
    public static int currentSurfNumber { get => Profile.currentSurfNumber; set => Profile.currentSurfNumber = value; }

    // The run's flags, read by the surfer, the obstacles, the camera and the panels.
    public static bool isGameStart { get => RunNow.isGameStart; set => RunNow.isGameStart = value; }
    public static bool isGamePause { get => RunNow.isGamePause; set => RunNow.isGamePause = value; }
    public static bool isJumpState { get => RunNow.isJumpState; set => RunNow.isJumpState = value; }
    public static float _totalMeter { get => RunNow.totalMeter; set => RunNow.totalMeter = value; }

    // Scene settings.
    public List<GameObject> roleProfebList = new();
    public List<GameObject> surfProfebList = new();
    public BlockManager? _blockManager;
    public Camera? _mainCame;
    /// <summary>The islands and clouds that ride ahead of the surfer.</summary>
    public BGMove? _background;
    public GameObject? go_Clouds;
    public float cloudSide_X = 50f;
    public float cloudMoveSpeed = 5f;
    public bool isTestMode;
    public int randX = 13;

    // Run state.
    public RoleController? _roleController;
    public GameSectionManager? sectionManager;
    public float gametime;
    public bool _isPutDown;
    public bool lihuaflag = true;
    MainCamController? _mainCamContrl;

    public int CurrentRoleNumber
    {
        get => currentRoleNumber;
        set
        {
            // Setting the same number keeps the living surfer. A different one destroys it, and
            // the next PlayReady builds the replacement along with a board, because the board
            // reference lives on the surfer.
            if (value == currentRoleNumber) return;
            currentRoleNumber = value;
            if (_roleController != null)
            {
                GameObject.Destroy(_roleController.gameObject);
                _roleController = null;
            }
        }
    }

    public int CurrentSurfNumber
    {
        get => currentSurfNumber;
        set
        {
            if (value == currentSurfNumber) return;
            currentSurfNumber = value;
            // Drops the board alone; PlayReady sees the null currentSurf and hangs a new one on
            // the same surfer.
            if (_roleController != null && _roleController.currentSurf != null)
            {
                GameObject.Destroy(_roleController.currentSurf.gameObject);
                _roleController.currentSurf = null;
            }
        }
    }

    public GameStateType Phase
    {
        get
        {
            // The order of tests matters: a started run wins over the surfer's flags, and Pause is
            // reported only inside a started run. StartReady is never returned, and once onDeadEnd
            // clears isDeadState the phase falls back to None.
            if (isGameStart) return isGamePause ? GameStateType.Pause : GameStateType.Start;
            if (_roleController != null && _roleController._isPlayReady) return GameStateType.Ready;
            if (_roleController != null && _roleController.isDeadState) return GameStateType.Dead;
            return GameStateType.None;
        }
    }

    protected override void Awake()
    {
        Session.Current.Register(this);
        _mainCamContrl = _mainCame?.GetComponent<MainCamController>();
    }

    protected override void Start()
    {
        // The profile loader reads the avatar table, so the asset must be in memory before it runs.
        LoadSection();
    }

    /// <summary>Loads the data asset if it is not loaded yet; the start-up object calls this before the profile.</summary>
    public void LoadSection()
    {
        // Makes a second call harmless to the loaded data: Start calls this again after the
        // start-up object, and the block data is not read twice.
        if (sectionManager != null) return;
        sectionManager = World.Current.Resources.Load<GameSectionManager>("section");
        if (sectionManager == null)
        {
            Log.Error("the data asset \"section\" could not be loaded; the sea stays empty");
            sectionManager = new GameSectionManager();
        }
        readBlockByteData();
    }

    public void PlayReady()
    {
        Log.Info("the ready ride begins");
        RunTape.Current.Begin(World.Current, CurrentRoleNumber, CurrentSurfNumber, sectionManager?.ContentHash ?? "");
        MakeSurfer();
        _roleController!.PlayReadyAnimEndCall = playReadyEnd;
        WaterManager.Instance.SetWaterMoveState(false);
        _mainCamContrl?.SetReadyCam();
        _roleController.PlayReadyAnim();
    }

    /// <summary>A new run straight from the result, with no ready ride: recorded as such, so that a replay (which
    /// begins on a host that has ridden nothing yet) starts it the same way.</summary>
    public void PlayRestart()
    {
        // Made first, so the reset below puts it where a restart puts a surfer that has ridden.
        MakeSurfer();
        ReStart();
        RunTape.Current.Begin(World.Current, CurrentRoleNumber, CurrentSurfNumber, sectionManager?.ContentHash ?? "", restarted: true);
        _roleController!.PlayReadyAnimEndCall = null;
        WaterManager.Instance.SetWaterMoveState(true);
        _mainCamContrl?.ResetCam();
        Play();
    }

    /// <summary>The surfer on the chosen board, made at the first run and shown again at each later one.</summary>
    void MakeSurfer()
    {
        if (_roleController != null && !_roleController.gameObject.activeSelf) _roleController.gameObject.SetActive(true);
        if (_roleController == null)
        {
            var surfer = GameObject.Instantiate(roleProfebList[CurrentRoleNumber]);
            surfer.SetActive(true);
            _roleController = surfer.GetComponent<RoleController>()!;
            _roleController.actRoleDead = onRoleDead;
        }
        if (_roleController.currentSurf == null)
        {
            var board = GameObject.Instantiate(surfProfebList[CurrentSurfNumber], _roleController.transform);
            board.SetActive(true);
            var surf = board.AddComponent<SurfComp>();
            _roleController.currentSurf = surf;
            surf.addeff(CurrentSurfNumber + 5);
        }
    }

    void playReadyEnd()
    {
        WaterManager.Instance.SetWaterMoveState(true);
        _mainCamContrl?.ResetCam();
        if (_roleController != null) _roleController.PlayReadyAnimEndCall = null;
        Play();
        UIPlayPanel.instance.ani.enabled = true;
        UIPlayPanel.instance.setbutvisible(true);
    }

    public void Play()
    {
        AudioManager.Instance.PlayeAudio(AudioManager.AudioType.hailang);
        isGameStart = true;
        _roleController?.Play();
        initenemy();
    }

    public void Play2()
    {
        AudioManager.Instance.PlayeAudio(AudioManager.AudioType.hailang);
        if (_roleController != null) _roleController.isDeadState = false;
        isGameStart = true;
        _roleController?.Play2();
        BlockManager.Instance.clearenemy50();
    }

    /// <summary>
    /// The flag stops steering, scoring and the clouds. The surfer's movement and timers do not
    /// test it and depend on the zero time scale.
    /// </summary>
    public void Pause()
    {
        isGamePause = true;
        Time.timeScale = 0f;
    }

    /// <summary>The play panel's continue button.</summary>
    public void Resume()
    {
        Time.timeScale = 1f;
        isGamePause = false;
    }

    public void ReStart()
    {
        RunTape.Current.Close();
        curDataId = 1;
        isGamePause = false;
        _roleController?.ResetRolePos();
        BlockManager.Instance.StopBlocks();
        WaterManager.Instance.RessetwaterPos();
        // The camera and the islands come back with the sea: the menu after a long run shows them over the
        // strips at the start, not over the empty place where the surfer fell. A restarted run's first
        // follow step puts the camera behind the surfer again.
        _mainCamContrl?.ResetCam();
        _background?.ResetPos();
        _totalMeter = 0;
        addScore = 0;
        score = 0;
        powerPercent = 0;
        gametime = 0;
        if (_roleController != null) _roleController.paceFactor = 1f;
        lihuaflag = false;
    }

    /// <summary>Back in the menu, the sea is as at the first launch: the surfer who wiped out lay there in the
    /// water, board up, behind Start. The next run's start shows it again.</summary>
    public void HideSurferUntilNextRun() => _roleController?.gameObject.SetActive(false);

    public void PlayFast() => _roleController?.PlayFast();

    public void onPalyScreenBtnDown() => onPalyScreenBtnDown(World.Current.Input.PointerPosition.X);

    /// <summary>A steering press at screen x: right of the surfer on screen steers right.</summary>
    public void onPalyScreenBtnDown(float pointerX)
    {
        if (!isGameStart || isGamePause || _roleController == null || _mainCame == null) return;
        var surferOnScreen = _mainCame.WorldToScreenPoint(_roleController.transform.position);
        bool right = pointerX - surferOnScreen.X >= 0f;
        var action = right ? RunAction.SteerRight : RunAction.SteerLeft;
        RunTape.Current.Queue(action);
    }

    /// <summary>A steering press acts (at the step's input point); false when the run takes none now.</summary>
    internal bool ApplySteer(bool right)
    {
        if (!isGameStart || isGamePause || _roleController == null) return false;
        _isPutDown = true;
        if (isJumpState)
        {
            if (right) _roleController.PlayRightj(); else _roleController.PlayLeftj();
        }
        else
        {
            if (right) _roleController.PlayRight(); else _roleController.PlayLeft();
        }
        return true;
    }

    /// <summary>A press just to the left or right of the surfer on screen (arrow keys, the bot).</summary>
    public void SteerPress(bool right)
    {
        if (_roleController == null || _mainCame == null) return;
        float x = _mainCame.WorldToScreenPoint(_roleController.transform.position).X;
        // The 40 pixel offset gives the side test a clear sign: with the surfer at 300, the press
        // lands at 340 or 260.
        onPalyScreenBtnDown(right ? x + 40f : x - 40f);
    }

    public void onPalyScreenBtnUp()
    {
        RunTape.Current.Queue(RunAction.Release);
    }

    internal bool ApplyRelease()
    {
        if (!isGameStart || isGamePause || !_isPutDown) return false;
        if (!isJumpState) _roleController?.PlayWalk();
        _isPutDown = false;
        return true;
    }

    /// <summary>A revive the end panel granted (a paid video, the free one) or a replay plays: the run goes on
    /// where it ended.</summary>
    public void Revive()
    {
        RunTape.Current.Queue(RunAction.Revive);
    }

    internal bool ApplyRevive()
    {
        if (isGameStart || _roleController == null) return false;
        Play2();
        UIEndPanel.instance.BackToRun();
        return true;
    }

    public void onRoleDead()
    {
        RunTape.Current.Died();
        isGameStart = false;
        if (_roleController != null) EffLayer.instance.addsplash(_roleController.transform.position);
        UIController.Instance.Leave(UiPanel.PlayPanel, PanelExit.Died);
    }

    protected override void LateUpdate()
    {
        if (!isGameStart || isGamePause || _roleController == null) return;

        _totalMeter = _roleController.transform.localPosition.Z;
        gametime += Time.deltaTime;
        ApplyPace();
        score = addScore + (int)(gametime / 0.1f);
        if (!lihuaflag && UIEndPanel.highscore < score && !RunWatch.IsOn)
        {
            EffLayer.instance.addcaidai();
            lihuaflag = true;
        }

        createnemy();

        if (go_Clouds != null)
        {
            var p = go_Clouds.transform.localPosition;
            if (p.X <= -cloudSide_X) p.X = cloudSide_X;
            p.X -= Time.deltaTime * cloudMoveSpeed;
            go_Clouds.transform.localPosition = p;
        }
    }
}
