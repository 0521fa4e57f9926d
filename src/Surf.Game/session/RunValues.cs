namespace Surf.Game;

/// <summary>The values of the run under way: its score, its power, its state flags.</summary>
public sealed class RunValues
{
    public int score;
    public int addScore;
    public float powerPercent;
    public bool isGameStart;
    public bool isGamePause;
    public bool isJumpState;
    public float totalMeter;
    /// <summary>The surfer's animation flag (1 at rest).</summary>
    public int zhenflag = 1;
    /// <summary>The camera follows the speed-up.</summary>
    public bool jiasuflag;
    /// <summary>The steering key held: −1 left, 1 right, 0 none.</summary>
    public int steeringHeld;
    /// <summary>The scene asked for at the end of this frame, and the one shown.</summary>
    public string? pendingScene, activeScene;
}
