namespace Surf.Game;

/// <summary>The advertising's values: the simulated networks' clock and queue, and what the game asked of them.</summary>
public sealed class AdValues
{
    public int mainThreadId;
    public bool callbackOnMainThread = true;
    public string rewardadcanshu = "";
    public bool splashAskedThisLaunch;
    public bool secondSdkInited;
    public readonly AdSimulator.Queue simulator = new();
    public AdSimConfig? config;
    public bool primaryInitialised;
    public int primaryInitCalls, primaryPermissionChecks;
    public readonly List<AdSlot> primaryRequests = new();
    public int secondaryInitCalls;
    public string? secondaryAppKey;
    public readonly List<int> secondaryShowRequests = new();
    public PlantformInterface? bridge;
}
