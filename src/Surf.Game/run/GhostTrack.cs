using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>Where a recorded surfer was at the end of one step: the root's place and turn, and its posture.</summary>
public readonly record struct GhostPose(Vector3 Position, Quaternion Rotation, GhostPosture Posture);

/// <summary>The surfer's posture parameters, one bit each, as its animator takes them.</summary>
[Flags]
public enum GhostPosture : ushort
{
    None = 0, Walk = 1, Right = 2, Left = 4, Dead = 8, Idle = 16, Fly = 32, LeftHard = 64, RightHard = 128, Run = 256,
}

/// <summary>A recorded run played again headless, kept as the surfer's pose after every step, so a ghost of it can
/// ride beside a live run on the same sea step for step. A record that does not replay to its own outcome (damaged,
/// another version's, another data asset's) gives no track.</summary>
public sealed class GhostTrack
{
    public readonly RunRecord Record;
    /// <summary>The pose after step i + 1 (index 0 is after the first step).</summary>
    public readonly GhostPose[] Poses;

    GhostTrack(RunRecord record, GhostPose[] poses)
    {
        Record = record;
        Poses = poses;
    }

    public int Steps => Poses.Length;

    /// <summary>The pose once <paramref name="steps"/> steps have run; the last one after the recorded run ended.</summary>
    public GhostPose PoseAfter(int steps) => Poses[Math.Clamp(steps - 1, 0, Poses.Length - 1)];

    /// <summary>Replays <paramref name="record"/> on a host of this thread's own (call it on a worker that carries no
    /// game: the host replaces any other of its thread). Null, with <paramref name="problem"/>, when it does not
    /// replay to what it says.</summary>
    public static GhostTrack? Build(RunRecord record, string? gameDataDirectory, out string? problem)
    {
        problem = null;
        if (record.Steps <= 0 || record.Steps > RunRecord.MaxSteps) { problem = "holds no steps"; return null; }
        var poses = new GhostPose[record.Steps];
        using var host = GameHost.Create(new GameHostOptions
        {
            Seed = record.Seed,
            GameDataDirectory = gameDataDirectory,
            ConfigureSettings = RunReplay.Offline,
        });
        var replay = new RunReplay(host, record);
        var tape = host.Tape;
        long cap = (long)record.Steps + 60 * 60;
        for (long i = 0; i < cap && !replay.Finished; i++)
        {
            replay.BeforeFrame();
            host.Step(1f / 60f);
            int step = tape.Step;
            if (step >= 1 && step <= poses.Length && tape.Record != null && RoleController.Instance is { } surfer)
                poses[step - 1] = Sample(surfer);
        }
        var result = replay.Result();
        if (!result.Reproduced) { problem = result.Why ?? "does not replay"; return null; }
        return new GhostTrack(record, poses);
    }

    static GhostPose Sample(RoleController s)
    {
        var p = GhostPosture.None;
        if (s._isPalyWalk) p |= GhostPosture.Walk;
        if (s._isPlayRight) p |= GhostPosture.Right;
        if (s._isPlayLeft) p |= GhostPosture.Left;
        if (s.isDeadState) p |= GhostPosture.Dead;
        if (s._isIdle) p |= GhostPosture.Idle;
        if (s._isFly) p |= GhostPosture.Fly;
        if (s.left_H) p |= GhostPosture.LeftHard;
        if (s.right_H) p |= GhostPosture.RightHard;
        if (s.run) p |= GhostPosture.Run;
        return new GhostPose(s.transform.position, s.transform.rotation, p);
    }
}
