using System.Numerics;
using Surf.Engine;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>The contact step's broad phase: whatever order the volumes come and go in, every touching pair
/// is reported once, to both sides.</summary>
[Collection("Game")]
public class ContactPassTests
{
    sealed class Toucher : Component
    {
        public static readonly List<(string Self, string Other)> Enters = new();
        public bool SwitchOffOnTouch;
        protected override void OnTriggerEnter(Collider other)
        {
            Enters.Add((name, other.name));
            if (SwitchOffOnTouch) gameObject.SetActive(false);
        }
    }

    static World NewWorld()
    {
        Log.ToConsole = false;
        Toucher.Enters.Clear();
        var w = new World(1);
        w.MakeCurrent();
        return w;
    }

    static GameObject Ball(string name, Vector3 at, float radius = 0.5f)
    {
        var go = GameObject.Create(name);
        go.transform.position = at;
        go.AddComponent<Toucher>();
        Collider.Sphere(go, radius);
        return go;
    }

    [Theory]
    [InlineData(0f, 0.4f)]   // the one that puts itself away comes first along z
    [InlineData(0.4f, 0f)]   // ... or second
    public void ATouchReachesBothSidesEvenWhenTheFirstSwitchesItselfOff(float chestZ, float surferZ)
    {
        var w = NewWorld();
        var chest = Ball("chest", new Vector3(0, 0, chestZ));
        chest.GetComponent<Toucher>()!.SwitchOffOnTouch = true;
        Ball("surfer", new Vector3(0, 0, surferZ));
        w.Step(1 / 60f);
        Assert.Contains(("chest", "surfer"), Toucher.Enters);
        Assert.Contains(("surfer", "chest"), Toucher.Enters);
        Assert.False(chest.activeSelf);
        World.ClearCurrent(w);
    }

    /// <summary>A volume's shape is reused while nothing it comes from changes: each of these changes must
    /// still bring it onto the ball 5 units ahead.</summary>
    [Theory]
    [InlineData("parent moved")]
    [InlineData("grandparent turned")]
    [InlineData("parent scaled")]
    [InlineData("radius grown")]
    [InlineData("centre moved")]
    [InlineData("moved to another parent")]
    [InlineData("moved to a parent just like its own")]
    public void AVolumeWhoseParentsOrSettingsChangeTouchesWhereItNowIs(string change)
    {
        var w = NewWorld();
        var root = GameObject.Create("root");
        var parent = GameObject.Create("parent", root.transform);
        var other = GameObject.Create("other");
        other.transform.position = new Vector3(0, 0, 5);
        // As deep as the parent and with as many changes behind it: only the move itself tells them apart.
        var twin = GameObject.Create("twin", root.transform);
        parent.transform.localPosition = Vector3.Zero;
        twin.transform.localPosition = new Vector3(0, 0, 5);
        var mover = Ball("mover", Vector3.Zero);
        mover.transform.SetParent(parent.transform);
        Ball("target", new Vector3(0, 0, 5));
        for (int i = 0; i < 3; i++) w.Step(1 / 60f);
        Assert.Empty(Toucher.Enters);

        var volume = mover.GetComponent<Collider>()!;
        switch (change)
        {
            case "parent moved": parent.transform.localPosition = new Vector3(0, 0, 5); break;
            // Turned about a point 2.5 behind the target: the ball at its origin swings round onto it.
            case "grandparent turned": root.transform.localPosition = new Vector3(0, 0, 2.5f); mover.transform.localPosition = new Vector3(0, 0, -2.5f); w.Step(1 / 60f); root.transform.localEulerAngles = new Vector3(0, 180, 0); break;
            case "parent scaled": mover.transform.localPosition = new Vector3(0, 0, 1); w.Step(1 / 60f); parent.transform.localScale = new Vector3(5); break;
            case "radius grown": volume.radius = 4.8f; break;
            case "centre moved": volume.center = new Vector3(0, 0, 5); break;
            case "moved to another parent": mover.transform.SetParent(other.transform); break;
            case "moved to a parent just like its own": mover.transform.SetParent(twin.transform); break;
        }
        Toucher.Enters.Clear();
        w.Step(1 / 60f);
        Assert.Contains(("mover", "target"), Toucher.Enters);
        World.ClearCurrent(w);
    }

    /// <summary>The step looks again only at the volumes something happened to. A volume that moved must be
    /// looked at once more when it stops, or its last sweep would still stand between where it was and where
    /// it is; one too deep in the tree to be watched is looked at every step.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void AVolumeThatStopsNoLongerSweepsAndADeepOneIsStillSeenToMove(int depth)
    {
        var w = NewWorld();
        var top = GameObject.Create("top");
        var holder = top.transform;
        for (int i = 0; i < depth; i++) holder = GameObject.Create("level" + i, holder).transform;
        var mover = Ball("mover", Vector3.Zero, 0.3f);
        mover.transform.SetParent(holder);
        var inThePath = Ball("in the path", new Vector3(0, 0, 3), 0.3f);
        inThePath.SetActive(false);
        var ahead = Ball("ahead", new Vector3(0, 0, 12), 0.3f);
        for (int i = 0; i < 2; i++) w.Step(1 / 60f);

        // Five units in one step, past nothing; then it stands, and a ball appears where it passed.
        top.transform.localPosition = new Vector3(0, 0, 5);
        w.Step(1 / 60f);
        Assert.Empty(Toucher.Enters);
        inThePath.SetActive(true);
        w.Step(1 / 60f);
        Assert.Empty(Toucher.Enters);

        // Moved by the top of its tree onto the ball ahead.
        top.transform.localPosition = new Vector3(0, 0, 12);
        w.Step(1 / 60f);
        Assert.Contains(("mover", "ahead"), Toucher.Enters);
        World.ClearCurrent(w);
    }

    /// <summary>Switched off in place and on again where it stood, a volume touches anew: the pair it was in
    /// ended when it went off, though nothing about its place changed.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AVolumeSwitchedOffAndOnInPlaceTouchesAgain(bool wholeObject)
    {
        var w = NewWorld();
        var coin = Ball("coin", Vector3.Zero);
        Ball("surfer", new Vector3(0, 0, 0.4f));
        w.Step(1 / 60f);
        Assert.Contains(("surfer", "coin"), Toucher.Enters);

        var volume = coin.GetComponent<Collider>()!;
        if (wholeObject) coin.SetActive(false); else volume.enabled = false;
        w.Step(1 / 60f);
        Toucher.Enters.Clear();
        if (wholeObject) coin.SetActive(true); else volume.enabled = true;
        w.Step(1 / 60f);
        Assert.Contains(("surfer", "coin"), Toucher.Enters);
        World.ClearCurrent(w);
    }

    static GameObject Crate(string name, Vector3 at, float yaw)
    {
        var go = GameObject.Create(name);
        go.transform.position = at;
        go.transform.localEulerAngles = new Vector3(0, yaw, 0);
        go.AddComponent<Toucher>();
        Collider.Box(go, new Vector3(1.6f, 1f, 2.4f));
        return go;
    }

    /// <summary>Two volumes placed in the same step, each onto a standing one: the far end of a long reef and a
    /// ball further along. Both touches are found, the reef's though it begins well behind the ball that comes
    /// to it, and they are reported in their order along the sea, not in the order the movers were made.</summary>
    [Fact]
    public void VolumesPlacedTogetherTouchWhatStandsThereInTheirOrderAlongTheSea()
    {
        var w = NewWorld();
        var madeFirst = Ball("made first", new Vector3(0, 0, 100));
        var madeSecond = Ball("made second", new Vector3(0, 0, 200));
        var reef = GameObject.Create("reef");
        reef.transform.position = new Vector3(0, 0, 6);
        reef.AddComponent<Toucher>();
        Collider.Box(reef, new Vector3(2, 2, 12));
        Ball("buoy", new Vector3(0, 0, 30));
        w.Step(1 / 60f);
        Assert.Empty(Toucher.Enters);

        madeFirst.transform.position = new Vector3(0, 0, 30.2f);
        madeSecond.transform.position = new Vector3(0, 0, 11f);
        w.Step(1 / 60f);
        Assert.Equal([("reef", "made second"), ("made second", "reef"), ("buoy", "made first"), ("made first", "buoy")], Toucher.Enters);
        World.ClearCurrent(w);
    }

    /// <summary>Turned boxes that lie on one another and keep still for many steps, some turned in place now
    /// and then (the shape changes, the centre does not), others put away and placed elsewhere: after each step
    /// the entries are exactly the pairs whose boxes began to overlap, checked against every pair.</summary>
    [Fact]
    public void BoxesLyingStillOnOneAnotherEnterOnceAndAgainOnlyAfterTheyCameApart()
    {
        var w = NewWorld();
        var rng = new Random(9);
        var crates = new List<GameObject>();
        for (int i = 0; i < 40; i++)
            crates.Add(Crate("c" + i, new Vector3(rng.Next(-3, 4), 0, rng.Next(0, 40) * 0.5f), rng.Next(0, 8) * 22.5f));
        var touching = new HashSet<(string, string)>();
        for (int step = 0; step < 80; step++)
        {
            Toucher.Enters.Clear();
            w.Step(1 / 60f);
            var now = new HashSet<(string, string)>();
            var live = crates.Where(c => c.activeInHierarchy).Select(c => c.GetComponent<Collider>()!).ToList();
            foreach (var a in live)
                foreach (var b in live)
                    if (a != b && ContactSystem.Overlap(a.GetWorldShape(), b.GetWorldShape())) now.Add((a.name, b.name));
            var expected = now.Except(touching).OrderBy(p => p).ToList();
            Assert.Equal(expected, Toucher.Enters.OrderBy(p => p).ToList());
            touching = now;

            foreach (var c in crates)
            {
                int roll = rng.Next(20);
                if (roll == 0 && c.activeSelf) c.transform.localEulerAngles += new Vector3(0, 30f, 0);
                else if (roll == 1 && c.activeSelf)
                {
                    c.SetActive(false);
                    c.transform.position = new Vector3(rng.Next(-3, 4), 0, rng.Next(0, 40) * 0.5f);
                }
                else if (roll < 4 && !c.activeSelf) c.SetActive(true);
            }
        }
        Assert.True(touching.Count > 0);
        World.ClearCurrent(w);
    }

    /// <summary>Balls in three lanes drifting along the sea, forward and back, overtaking one another and
    /// standing still for a while: after each step the entries are exactly the pairs that began to touch,
    /// checked against every pair. A mover's step is swept, so a pair touches over the step if it overlaps
    /// where the step began or where it ends; the steps are short of the balls' size, so it cannot meet
    /// anywhere in between alone.</summary>
    [Fact]
    public void BallsDriftingBothWaysPastOneAnotherEnterExactlyWhenTheyMeet()
    {
        var w = NewWorld();
        var rng = new Random(13);
        var balls = new List<GameObject>();
        for (int i = 0; i < 36; i++)
            balls.Add(Ball("d" + i, new Vector3(3 * rng.Next(-1, 2), 0, (float)rng.NextDouble() * 30f)));
        float[] drifts = [-0.37f, -0.13f, 0f, 0f, 0f, 0.11f, 0.29f];
        var drift = balls.Select(_ => drifts[rng.Next(drifts.Length)]).ToArray();
        var moved = new bool[balls.Count];
        HashSet<(string, string)> Overlapping()
        {
            var pairs = new HashSet<(string, string)>();
            foreach (var a in balls)
                foreach (var b in balls)
                    if (a != b && Vector3.Distance(a.transform.position, b.transform.position) <= 1f) pairs.Add((a.name, b.name));
            return pairs;
        }
        var before = Overlapping();
        var touching = new HashSet<(string, string)>();
        int met = 0;
        for (int step = 0; step < 150; step++)
        {
            Toucher.Enters.Clear();
            w.Step(1 / 60f);
            var after = Overlapping();
            var now = new HashSet<(string, string)>(after);
            foreach (var pair in before)
                if (moved[balls.FindIndex(b => b.name == pair.Item1)] || moved[balls.FindIndex(b => b.name == pair.Item2)]) now.Add(pair);
            var expected = now.Except(touching).OrderBy(p => p).ToList();
            Assert.Equal(expected, Toucher.Enters.OrderBy(p => p).ToList());
            met += expected.Count;
            touching = now;
            before = after;

            for (int i = 0; i < balls.Count; i++)
            {
                if (rng.Next(15) == 0) drift[i] = drifts[rng.Next(drifts.Length)];
                moved[i] = drift[i] != 0f;
                balls[i].transform.position += new Vector3(0, 0, drift[i]);
            }
        }
        Assert.True(met > 20, $"only {met} meetings");
        World.ClearCurrent(w);
    }

    /// <summary>Balls scattered, moved, switched off and on and destroyed over many steps: after each step the
    /// entries reported are exactly the pairs that began to overlap, checked against every pair.</summary>
    [Fact]
    public void EveryPairThatBeginsToTouchEntersOnceWhateverTheOrderOfTheVolumes()
    {
        var w = NewWorld();
        var rng = new Random(5);
        var balls = new List<GameObject>();
        for (int i = 0; i < 80; i++)
            balls.Add(Ball("b" + i, new Vector3(rng.Next(-4, 5), 0, rng.Next(0, 60) * 0.5f)));
        var touching = new HashSet<(string, string)>();
        for (int step = 0; step < 60; step++)
        {
            Toucher.Enters.Clear();
            w.Step(1 / 60f);
            // The pairs overlapping now that did not last step (nothing moves during the step itself).
            var now = new HashSet<(string, string)>();
            var live = balls.Where(b => !b.destroyed && b.activeInHierarchy).ToList();
            foreach (var a in live)
                foreach (var b in live)
                    if (a != b && Vector3.Distance(a.transform.position, b.transform.position) <= 1f) now.Add((a.name, b.name));
            var expected = now.Except(touching).OrderBy(p => p).ToList();
            Assert.Equal(expected, Toucher.Enters.OrderBy(p => p).ToList());
            touching = now;

            // Put away and placed elsewhere (as the pool does: placed, not swept), brought back, a destroyed one now and then.
            foreach (var b in balls.Where(b => !b.destroyed))
            {
                int roll = rng.Next(10);
                if (roll < 3 && b.activeSelf)
                {
                    b.SetActive(false);
                    b.transform.position = new Vector3(rng.Next(-4, 5), 0, rng.Next(0, 60) * 0.5f);
                }
                else if (roll < 6 && !b.activeSelf) b.SetActive(true);
            }
            if (step % 10 == 5)
            {
                // Gone at the end of the next step; the volumes after it in the list all move up a place.
                var gone = balls.First(b => !b.destroyed);
                gone.SetActive(false);
                GameObject.Destroy(gone);
            }
        }
        World.ClearCurrent(w);
    }
}
