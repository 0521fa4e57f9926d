using Surf.Engine;

namespace Surf.Game;

/// <summary>The play panel's pieces the run drives: the steering buttons and their animation.</summary>
public sealed class UIPlayPanel : UIBasePanel
{
    public static UIPlayPanel? instance;
    /// <summary>1 = the background wave sound is on.</summary>
    public static int soundflag = 1;

    public GameObject? butnode;
    public Animator ani = new();
    public AudioSource? audio_Hailang;

    internal static void ResetStatics()
    {
        instance = null;
        soundflag = 1;
    }

    public override void OnAwake()
    {
        instance = this;
        var a = butnode?.GetComponent<Animator>();
        if (a != null) ani = a;
    }

    public void setbutvisible(bool flag) => butnode?.SetActive(flag);

    public override void Open()
    {
        base.Open();
        GameController.powerPercent = 0;
    }
}

/// <summary>The end panel's record of the best score.</summary>
public sealed class UIEndPanel : UIBasePanel
{
    public static UIEndPanel? instance;
    public static int highscore;
    public static bool fuhuoguoflag;

    internal static void ResetStatics()
    {
        instance = null;
        highscore = 0;
        fuhuoguoflag = false;
    }

    public override void OnAwake() => instance = this;

    public override void Open()
    {
        base.Open();
        setScore();
    }

    /// <summary>Records the run's score as the best when it beats it, and tells the avatar monitors.</summary>
    public void setScore()
    {
        if (GameController.score > highscore) highscore = GameController.score;
        UISettingPanel.callmonitor(3, GameController.currentRoleNumber + 1, GameController.score);
        UIController.save();
    }
}

public sealed class UIStartPanel : UIBasePanel
{
    public static UIStartPanel? instance;
    public static int clearad;

    internal static void ResetStatics()
    {
        instance = null;
        clearad = 0;
    }

    public override void OnAwake() => instance = this;
}

public sealed class UISelectRolePanel : UIBasePanel
{
    public static UISelectRolePanel? instance;
    public static readonly int[] suoflagarray = new int[5];

    internal static void ResetStatics()
    {
        instance = null;
        Array.Clear(suoflagarray);
    }

    public override void OnAwake() => instance = this;
}

public sealed class UISelectSurfPanel : UIBasePanel
{
    public static UISelectSurfPanel? instance;
    public static readonly int[] suoflagarray = new int[40];

    internal static void ResetStatics()
    {
        instance = null;
        Array.Clear(suoflagarray);
    }

    public override void OnAwake() => instance = this;
}

/// <summary>A placeholder that never shows itself.</summary>
public sealed class UIAdvertPanel : UIBasePanel
{
    public override void Open() { }
}
