using System.Numerics;
using System.Runtime.Intrinsics;
using Surf.Engine;
using Xunit;

namespace Surf.Game.Tests;

[Collection("Game")]
public class EngineTests
{
    sealed class Recorder : Component
    {
        /// <summary>
        /// One list for all recorders, so the order of calls across different objects can be read
        /// off directly. Label is set only after AddComponent, so a hook that runs before that is
        /// written with an empty name.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string Label = "";
        public bool Throw;
        protected override void Awake() => Calls.Add(Label + ".Awake");
        protected override void Start() => Calls.Add(Label + ".Start");
        protected override void Update()
        {
            // Written before the throw, so a failing Update still shows its place in the order.
            Calls.Add(Label + ".Update");
            if (Throw) throw new InvalidOperationException("boom");
        }
        protected override void LateUpdate() => Calls.Add(Label + ".LateUpdate");
        protected override void OnTriggerEnter(Collider other) => Calls.Add(Label + ".Enter(" + other.name + ")");

        /// <summary>
        /// StartCoroutine runs the first part at once, up to the first yield. The next frame logs
        /// the second ".Task" among its updates, and the last part follows after Draw in that same
        /// frame.
        /// </summary>
        public IEnumerator<object?> Task()
        {
            Calls.Add(Label + ".Task");
            yield return null;
            Calls.Add(Label + ".Task");
            yield return WaitForEndOfFrame.Instance;
            Calls.Add(Label + ".EndOfFrame");
        }
    }

    static World NewWorld()
    {
        Log.ToConsole = false;
        Recorder.Calls.Clear();
        var w = new World(1);
        // Objects are created without naming a world, so this has to come before the first
        // GameObject of a test.
        w.MakeCurrent();
        return w;
    }

    [Fact]
    public void OneFrameRunsItsHooksInTheFixedOrderAndAFailingHookDoesNotStopIt()
    {
        var w = NewWorld();
        var a = GameObject.Create("a").AddComponent<Recorder>(); a.Label = "a"; a.Throw = true;
        var b = GameObject.Create("b").AddComponent<Recorder>(); b.Label = "b";
        w.Draw = () => Recorder.Calls.Add("Draw");
        w.Step(1 / 60f);
        Recorder.Calls.Clear();
        b.StartCoroutine(b.Task());
        // Drops the first ".Task", which StartCoroutine has just run. The one expected below is
        // the coroutine's second part.
        Recorder.Calls.Clear();
        // Destroying takes effect only when the frame is over: b still gets its whole next frame,
        // down to the coroutine's last part, and is missing from the frame after that.
        GameObject.Destroy(b.gameObject);
        w.Step(1 / 60f);
        Assert.Equal(["a.Update", "b.Update", "b.Task", "a.LateUpdate", "b.LateUpdate", "Draw", "b.EndOfFrame"], Recorder.Calls);
        // One exception from a.Update in each of the two steps so far.
        Assert.Equal(2, w.HookExceptions);
        Assert.Contains(Log.Recent(), l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
        Recorder.Calls.Clear();
        w.Step(1 / 60f);
        Assert.DoesNotContain("b.Update", Recorder.Calls);
        World.ClearCurrent(w);
    }

    [Fact]
    public void TimeScaleZeroPausesAndALongHitchIsClamped()
    {
        var w = NewWorld();
        // Half a second in one frame stands for a hitch. Game time must advance by no more than
        // MaxDeltaTime.
        w.Step(0.5f);
        Assert.Equal(World.MaxDeltaTime, w.deltaTime, 5);
        w.timeScale = 0;
        w.Step(1 / 60f);
        Assert.Equal(0f, w.deltaTime);
        // Only scaled time stands still in a pause. Unscaled time goes on, so anything counted
        // with it keeps moving.
        Assert.Equal(1 / 60f, w.unscaledDeltaTime, 5);
        World.ClearCurrent(w);
    }

    [Fact]
    public void ContactsEnterOnceBothSidesAndFastMoversDoNotTunnel()
    {
        var w = NewWorld();
        var mover = GameObject.Create("mover");
        mover.AddComponent<Recorder>().Label = "m";
        Collider.Sphere(mover, 0.3f);
        var wall = GameObject.Create("wall");
        wall.transform.position = new Vector3(0, 0, 5);
        wall.AddComponent<Recorder>().Label = "w";
        Collider.Box(wall, new Vector3(4, 4, 0.2f));
        // This frame gives the sweep its starting point at z 0. The next one then covers the way
        // from 0 to 10 and meets the wall at 5, though the mover overlaps it at neither end.
        w.Step(1 / 60f);
        // Through the thin wall in one long frame: 10 units in one step.
        mover.transform.position = new Vector3(0, 0, 10);
        w.Step(1 / 60f);
        Assert.Contains("m.Enter(wall)", Recorder.Calls);
        Assert.Contains("w.Enter(mover)", Recorder.Calls);
        mover.transform.position = new Vector3(0, 0, 20);
        // A frame spent far away makes sure no contact is still held, so the return to z 5 counts
        // as a new touch.
        w.Step(1 / 60f);
        Recorder.Calls.Clear();
        mover.transform.position = new Vector3(0, 0, 5);
        w.Step(1 / 60f);
        // The second frame finds both volumes still overlapping. Enter marks the beginning of a
        // contact and must not be repeated.
        w.Step(1 / 60f);
        Assert.Equal(1, Recorder.Calls.Count(c => c == "m.Enter(wall)"));
        // Switched off, a volume touches nothing.
        mover.transform.position = new Vector3(0, 0, 20);
        w.Step(1 / 60f);
        Recorder.Calls.Clear();
        mover.GetComponent<Collider>()!.enabled = false;
        mover.transform.position = new Vector3(0, 0, 5);
        w.Step(1 / 60f);
        Assert.DoesNotContain(Recorder.Calls, c => c.Contains("Enter"));
        World.ClearCurrent(w);
    }

    /// <summary>Puts its own object away when touched, as a pickup does.</summary>
    sealed class Vanisher : Component
    {
        protected override void OnTriggerEnter(Collider other)
        {
            Recorder.Calls.Add(gameObject.name + ".Vanish(" + other.name + ")");
            // Switched off in the middle of the contact's delivery, which is the difficult moment:
            // the other side must still be told.
            gameObject.SetActive(false);
        }
    }

    [Theory]
    [InlineData(-0.5f)] // the vanishing side sorts first along z
    [InlineData(0.5f)]  // ... or second
    public void ATouchReachesBothSidesEvenWhenTheFirstPutsItselfAway(float pickupZ)
    {
        var w = NewWorld();
        var rider = GameObject.Create("rider");
        rider.AddComponent<Recorder>().Label = "r";
        Collider.Sphere(rider, 0.5f);
        var pickup = GameObject.Create("pickup");
        pickup.transform.position = new Vector3(3, 0, pickupZ);
        pickup.AddComponent<Vanisher>();
        Collider.Box(pickup, new Vector3(1.4f, 1.2f, 1.2f));
        // The rider starts 3 units away along x, so nothing touches yet. Moved to 2.5 it overlaps
        // the pickup for both values of z, and only the order of the two along z differs.
        w.Step(1 / 60f);
        rider.transform.position = new Vector3(2.5f, 0, 0); // in from the side
        w.Step(1 / 60f);
        Assert.Contains("pickup.Vanish(rider)", Recorder.Calls);
        Assert.Contains("r.Enter(pickup)", Recorder.Calls);
        World.ClearCurrent(w);
    }

    /// <summary>Switches an object on from its own per-frame hook.</summary>
    sealed class Switcher : Component
    {
        public GameObject? Target;
        protected override void Update()
        {
            Target?.SetActive(true);
            // Cleared after one use, so the object is switched on in a single chosen frame.
            Target = null;
        }
    }

    // A value type no other table holds, so the runtime's sorter for it is made by this test's table.
    struct ProbePairValue { public int Order; }

    /// <summary>The first sort of several pairs happens in the middle of a run (the first frame with two
    /// touching pairs): it must not allocate, also for a value type sorted for the first time.</summary>
    [Fact]
    public void APairTablesFirstSortOfSeveralPairsAllocatesNothing()
    {
        var table = new PairTable<ProbePairValue>(8);
        table.Add(7, new ProbePairValue { Order = 1 });
        table.Add(3, new ProbePairValue { Order = 2 });
        table.Add(5, new ProbePairValue { Order = 3 });
        long before = GC.GetAllocatedBytesForCurrentThread();
        table.Seal();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(table.TryGetValue(3, out var found) && found.Order == 2);
        Assert.False(table.Contains(4));
    }

    /// <summary>A frame's loop jumps from one awake entry to the next. Over entries that span several words,
    /// with entries woken ahead of and behind the loop's place and put to sleep as it goes, it must visit
    /// exactly what a check of every entry in turn visits, and nothing at or past the count it was given.</summary>
    [Fact]
    public void AHookListVisitsWhatACheckOfEveryEntryInTurnWould()
    {
        var w = NewWorld();
        const int entries = 300, count = 290;
        var list = new HookList<Recorder>(HookSlots.Update);
        var reference = new bool[entries];
        var random = new Random(5);
        for (int i = 0; i < entries; i++)
        {
            var r = new GameObject("r" + i).AddComponent<Recorder>();
            list.Add(r);
            reference[i] = random.Next(3) == 0;
            if (!reference[i]) list.Sleep(i);
        }
        // What a visit does: wake an entry ahead (often in a later word), wake one behind, put itself to sleep.
        void Visit(int at, Action<int> wake, Action<int> sleep)
        {
            if (at % 7 == 0 && at + 37 < entries) wake(at + 37);
            if (at % 5 == 0 && at >= 20) wake(at - 20);
            if (at % 11 == 0) sleep(at);
        }

        var expected = new List<int>();
        for (int i = 0; i < count; i++)
        {
            if (!reference[i]) continue;
            expected.Add(i);
            Visit(i, k => reference[k] = true, k => reference[k] = false);
        }
        var visited = new List<int>();
        for (int i = list.NextAwake(-1, count); i >= 0; i = list.NextAwake(i, count))
        {
            visited.Add(i);
            Visit(i, k => list.Wake(list[k]), list.Sleep);
        }
        Assert.Equal(expected, visited);
        for (int i = 0; i < entries; i++) Assert.Equal(reference[i], list.MayRun(i));

        // The next awake entry lies past the count, in the very word being searched: none is left for the pass.
        var two = new HookList<Recorder>(HookSlots.Update);
        for (int i = 0; i < 60; i++)
        {
            two.Add(new GameObject("s" + i).AddComponent<Recorder>());
            if (i is not (10 or 50)) two.Sleep(i);
        }
        Assert.Equal(50, two.NextAwake(10, 60));
        Assert.Equal(-1, two.NextAwake(10, 40));
        World.ClearCurrent(w);
    }

    [Theory]
    [InlineData("object")]
    [InlineData("parent")]
    [InlineData("component")]
    [InlineData("reparent")]
    [InlineData("earlier hook")] // switched on by a hook that runs before its own in the same frame
    public void ASwitchedOffObjectRunsAndTouchesAgainWhicheverWayItIsSwitchedOn(string how)
    {
        var w = NewWorld();
        // Created before the probe so that its Update runs earlier in the frame, which the
        // "earlier hook" case depends on.
        var switcher = GameObject.Create("switcher").AddComponent<Switcher>();
        var parent = GameObject.Create("parent");
        // An inactive parent. Moving the probe under it switches the probe off while the probe's
        // own flag stays on.
        var shelf = GameObject.Create("shelf");
        shelf.SetActive(false);
        var wall = GameObject.Create("wall");
        wall.transform.position = new Vector3(0, 0, 5);
        wall.AddComponent<Recorder>().Label = "w";
        Collider.Box(wall, new Vector3(4, 4, 0.5f));
        // Destroyed while the probe is off, it moves the probe's places in the world's lists.
        var doomed = GameObject.Create("doomed");
        doomed.AddComponent<Recorder>().Label = "d";
        Collider.Sphere(doomed, 0.1f);
        var probe = GameObject.Create("probe", parent.transform);
        var recorder = probe.AddComponent<Recorder>();
        recorder.Label = "p";
        var volume = Collider.Sphere(probe, 0.3f);
        w.Step(1 / 60f);

        // Four different ways to be off: the object's own flag, a parent's flag, the components'
        // flags, and a move under an inactive parent. "earlier hook" goes off like "object" and
        // differs only in how it comes back.
        switch (how)
        {
            case "object" or "earlier hook": probe.SetActive(false); break;
            case "parent": parent.SetActive(false); break;
            case "component": recorder.enabled = false; volume.enabled = false; break;
            case "reparent": probe.transform.SetParent(shelf.transform); break;
        }
        Recorder.Calls.Clear();
        w.Step(1 / 60f);
        // Done between frames in which the probe is off, so the probe has to come back correctly
        // after the lists have changed without it.
        GameObject.Destroy(doomed);
        w.Step(1 / 60f);
        w.Step(1 / 60f);
        Assert.DoesNotContain(Recorder.Calls, c => c.StartsWith("p."));
        probe.transform.localPosition = new Vector3(0, 0, 5); // into the wall while off
        Recorder.Calls.Clear();

        switch (how)
        {
            case "object": probe.SetActive(true); break;
            case "parent": parent.SetActive(true); break;
            case "component": recorder.enabled = true; volume.enabled = true; break;
            case "reparent": probe.transform.SetParent(parent.transform); break;
            case "earlier hook": switcher.Target = probe; break;
        }
        w.Step(1 / 60f);
        // Exactly one Update and one LateUpdate, both in the very frame that follows the switch.
        // Missing that frame or being entered in the lists twice would fail here.
        Assert.Equal(["p.Update", "p.LateUpdate"], Recorder.Calls.Where(c => c is "p.Update" or "p.LateUpdate"));
        Assert.Contains("p.Enter(wall)", Recorder.Calls);
        Assert.Contains("w.Enter(probe)", Recorder.Calls);
        World.ClearCurrent(w);
    }

    [Fact]
    public void AVolumePutAwayAndPlacedAgainInOneFrameDoesNotSweepBetween()
    {
        var w = NewWorld();
        var rider = GameObject.Create("rider");
        rider.AddComponent<Recorder>().Label = "r";
        Collider.Sphere(rider, 0.5f);
        var coin = GameObject.Create("coin");
        coin.transform.position = new Vector3(0, 0, -7);
        Collider.Sphere(coin, 0.7f);
        // The coin is now known at z -7. A sweep from there to z 3 would pass through the rider at
        // 0, so being switched off and on must make the volume forget its old place. At z 3 the
        // radii of 0.5 and 0.7 do not reach the rider.
        w.Step(1 / 60f);
        // The pool's way: put away, then placed ahead, both between two frames.
        coin.SetActive(false);
        coin.transform.position = new Vector3(0, 0, 3);
        coin.SetActive(true);
        w.Step(1 / 60f);
        Assert.DoesNotContain("r.Enter(coin)", Recorder.Calls);
        World.ClearCurrent(w);
    }

    [Fact]
    public void APointToTheRightProjectsRightOfTheCentre()
    {
        var w = NewWorld();
        var cam = GameObject.Create("cam").AddComponent<Camera>();
        var p = cam.WorldToScreenPoint(new Vector3(2, 0, 10));
        // The screen's centre is at 640, 360. The untouched camera looks along +z, and screen y
        // grows downwards, so a point higher up in the world gets a smaller Y.
        Assert.True(p.X > 640);
        Assert.Equal(360f, p.Y, 3);
        var up = cam.WorldToScreenPoint(new Vector3(0, 2, 10));
        Assert.True(up.Y < 360);
        // Turned to face +x, the camera sees +x straight ahead.
        cam.transform.localEulerAngles = new Vector3(0, 90, 0);
        Assert.Equal(640f, cam.WorldToScreenPoint(new Vector3(10, 0, 0)).X, 3);
        World.ClearCurrent(w);
    }

    sealed class Receiver : Component
    {
        public int Ends;
        /// <summary>
        /// The clip names this method as the string "onEnd", so the two have to be renamed
        /// together.
        /// </summary>
        public void onEnd() => Ends++;
    }

    [Fact]
    public void AnimatorPosesBonesFollowsParametersAndFiresEventsOnce()
    {
        var w = NewWorld();
        var go = GameObject.Create("model");
        var bone = GameObject.Create("Bone", go.transform);
        var receiver = go.AddComponent<Receiver>();
        var c = new AnimatorController("test").Parameter("go");
        c.State(new AnimClip("rest", 1, true).Track("Bone", new BoneKey(0, Vector3.Zero, Vector3.Zero)), isDefault: true);
        c.State(new AnimClip("lift", 1, false).Track("Bone", new BoneKey(0, Vector3.Zero, Vector3.Zero), new BoneKey(1, new Vector3(0, 2, 0), Vector3.Zero)).Event(1f, "onEnd"));
        // A null source lets the transition start from whichever state is playing. It must not
        // enter "lift" again while "lift" is already running, or the clip would never reach its
        // end.
        c.Transition(null, "lift", new Condition("go", true));
        c.Transition(null, "rest", new Condition("go", false));
        var anim = go.AddComponent<Animator>();
        anim.controller = c;
        w.Step(0.02f);
        anim.SetBool("go", true);
        w.Step(0.02f);
        Assert.Equal("lift", anim.CurrentState);
        // 60 steps of 0.02 s make 1.2 s, which is past the end of the 1 s clip. The bone must hold
        // the last key at height 2, and the event at 1 s must not fire again while the clip rests
        // there.
        for (int i = 0; i < 60; i++) w.Step(0.02f);
        Assert.Equal(2f, bone.transform.localPosition.Y, 3);
        Assert.Equal(1, receiver.Ends);
        anim.SetBool("go", false);
        w.Step(0.02f);
        Assert.Equal("rest", anim.CurrentState);
        World.ClearCurrent(w);
    }

    /// <summary>An animator whose bones are for the picture alone leaves them unposed while nothing draws the
    /// world, yet plays on exactly as one that poses them: same states, same events, and on demand (or once
    /// the world draws) the very pose the other shows, also after a state change.</summary>
    [Fact]
    public void AnAnimatorThatPosesOnlyForThePicturePlaysOnAndPosesOnDemandToTheBit()
    {
        var w = NewWorld();
        var c = new AnimatorController("test").Parameter("go");
        c.State(new AnimClip("sway", 0.7f, true).Track("Bone", new BoneKey(0, Vector3.Zero, new Vector3(0, -20, 0)), new BoneKey(0.35f, new Vector3(0, 0.3f, 0), new Vector3(10, 25, 0)), new BoneKey(0.7f, Vector3.Zero, new Vector3(0, -20, 0))), isDefault: true);
        c.State(new AnimClip("dive", 0.5f, false).Track("Bone", new BoneKey(0, Vector3.Zero, Vector3.Zero), new BoneKey(0.5f, new Vector3(0, -1.5f, 0), new Vector3(30, 0, 5))).Event(0.5f, "onEnd"));
        c.Transition(null, "dive", new Condition("go", true));
        c.Transition(null, "sway", new Condition("go", false));
        (Animator Anim, Transform Bone, Receiver Events) Model(BonePosing posing)
        {
            var go = GameObject.Create("model");
            var bone = GameObject.Create("Bone", go.transform).transform;
            var events = go.AddComponent<Receiver>();
            var anim = go.AddComponent<Animator>();
            anim.controller = c;
            anim.posing = posing;
            return (anim, bone, events);
        }
        var shown = Model(BonePosing.EveryFrame);
        var culled = Model(BonePosing.WhenDrawn);
        void Same()
        {
            Assert.Equal(shown.Anim.CurrentState, culled.Anim.CurrentState);
            Assert.Equal(shown.Events.Ends, culled.Events.Ends);
            Assert.Equal(shown.Bone.localPosition, culled.Bone.localPosition);
            Assert.Equal(shown.Bone.localRotation.AsVector128().AsInt32(), culled.Bone.localRotation.AsVector128().AsInt32());
        }
        void Step(int frames, bool go)
        {
            for (int i = 0; i < frames; i++)
            {
                shown.Anim.SetBool("go", go);
                culled.Anim.SetBool("go", go);
                w.Step(1f / 60f);
            }
        }

        for (int pass = 0; pass < 2; pass++)
        {
            var before = culled.Bone.localRotation;
            Step(23, go: false);
            Assert.Equal(before, culled.Bone.localRotation); // left alone while nothing draws
            Assert.NotEqual(before, shown.Bone.localRotation);
            culled.Anim.PoseBones();
            Same();
            Step(40, go: true); // the dive plays to its end and fires its event in both
            Assert.Equal(pass + 1, culled.Events.Ends);
            culled.Anim.PoseBones();
            Same();
            Step(1, go: false);
            culled.Anim.PoseBones();
            Same();
        }

        w.Draw = () => { };
        for (int i = 0; i < 30; i++)
        {
            Step(1, go: i >= 10);
            Same();
        }
        World.ClearCurrent(w);
    }

    /// <summary>Key rotations and condition slots are worked out once per controller; a key replaced or a
    /// transition added after the controller has played must still count.</summary>
    [Fact]
    public void AKeyOrATransitionChangedAfterPlayingCountsAtOnce()
    {
        var w = NewWorld();
        var go = GameObject.Create("model");
        var bone = GameObject.Create("Bone", go.transform);
        var track = new BoneTrack("Bone", new BoneKey(0, Vector3.Zero, new Vector3(0, 10, 0)));
        var c = new AnimatorController("test").Parameter("go");
        var rest = new AnimClip("rest", 1, true);
        rest.Tracks.Add(track);
        c.State(rest, isDefault: true);
        c.State(new AnimClip("tilt", 1, true).Track("Bone", new BoneKey(0, Vector3.Zero, new Vector3(30, 0, 0))));
        c.Transition(null, "tilt", new Condition("go", true));
        var anim = go.AddComponent<Animator>();
        anim.controller = c;
        anim.Play("rest");
        w.Step(0.02f);
        Assert.Equal(MathX.Euler(0, 10, 0), bone.transform.localRotation);

        // Written straight into the track's keys, so the controller is not told. The new key has
        // to be noticed when the track is next sampled.
        track.Keys[0] = new BoneKey(0, Vector3.Zero, new Vector3(0, 40, 0));
        w.Step(0.02f);
        Assert.Equal(MathX.Euler(0, 40, 0), bone.transform.localRotation);

        // Added after the first transition has already been looked at. Without it being picked up,
        // "tilt" would have no way back to "rest".
        c.Transition(null, "rest", new Condition("go", false));
        anim.SetBool("go", true);
        w.Step(0.02f);
        Assert.Equal("tilt", anim.CurrentState);
        anim.SetBool("go", false);
        w.Step(0.02f);
        Assert.Equal("rest", anim.CurrentState);
        World.ClearCurrent(w);
    }

    /// <summary>A track blends between key rotations with their angle worked out once; every sample must still
    /// be the library's spherical blend to the bit (short way round, long way round, nearly the same turn),
    /// and a key replaced after playing must be blended towards at once.</summary>
    [Theory]
    [InlineData(10f, 70f)]
    [InlineData(0f, 350f)]
    [InlineData(-35f, 25f)]
    [InlineData(20f, 20.0001f)]
    public void ABlendedTurnIsTheLibrarysSlerpToTheBit(float fromDegrees, float toDegrees)
    {
        var track = new BoneTrack("Bone", new BoneKey(0, Vector3.Zero, new Vector3(fromDegrees, 0, 5)), new BoneKey(1, Vector3.Zero, new Vector3(0, toDegrees, 0)));
        void Check()
        {
            var a = MathX.Euler(track.Keys[0].Euler); var b = MathX.Euler(track.Keys[1].Euler);
            // 1/64 is exact in binary, so the sum picks up no rounding error and the last sample
            // falls on exactly 1.
            for (float t = 0; t <= 1f; t += 1f / 64f)
            {
                track.Sample(t, out _, out var rotation);
                // The eased share of the way between the keys: at t 0.25 it is 0.0625 * 2.5 =
                // 0.15625, and at 0, 0.5 and 1 it equals t.
                float u = t * t * (3f - 2f * t);
                var expected = t <= 0f ? a : Quaternion.Slerp(a, b, u);
                // Compared as integers, so there is no tolerance and even a zero of the other sign
                // counts as a difference.
                Assert.Equal(expected.AsVector128().AsInt32(), rotation.AsVector128().AsInt32());
            }
        }
        Check();
        // The track has already been sampled, so anything worked out from the old key is out of
        // date now. This changes the end key and the next change the start key, to cover both
        // sides of the blend.
        track.Keys[1] = new BoneKey(1, Vector3.Zero, new Vector3(toDegrees, 0, -40));
        Check();
        track.Keys[0] = new BoneKey(0, Vector3.Zero, new Vector3(0, 0, fromDegrees + 90));
        Check();
    }

    /// <summary>An animator that found no transition to take does not look again until something it looks at
    /// changes; each of those changes must still be seen: a parameter, a state forced from outside, and a
    /// clip that plays to its end.</summary>
    [Fact]
    public void ASettledAnimatorStillSeesEveryChangeItsTransitionsLookAt()
    {
        var w = NewWorld();
        var go = GameObject.Create("model");
        GameObject.Create("Bone", go.transform);
        var c = new AnimatorController("test").Parameter("go", "stay");
        c.State(new AnimClip("rest", 1, true).Track("Bone", new BoneKey(0, Vector3.Zero, Vector3.Zero)), isDefault: true);
        c.State(new AnimClip("once", 0.5f, false).Track("Bone", new BoneKey(0, Vector3.Zero, Vector3.Zero)));
        c.State(new AnimClip("after", 1, true).Track("Bone", new BoneKey(0, Vector3.Zero, Vector3.Zero)));
        c.Transition("rest", "once", new Condition("go", true));
        c.TransitionAtEnd("once", "after");
        c.Transition("after", "rest", new Condition("stay", false));
        var anim = go.AddComponent<Animator>();
        anim.controller = c;
        // Holds "after" in place until the test releases it. While "stay" is false, "after" would
        // lead straight back to "rest".
        anim.SetBool("stay", true);
        for (int i = 0; i < 10; i++) w.Step(0.02f);
        Assert.Equal("rest", anim.CurrentState);

        anim.SetBool("go", true);
        w.Step(0.02f);
        Assert.Equal("once", anim.CurrentState);
        for (int i = 0; i < 20; i++) w.Step(0.02f); // 0.4 s: settled, not yet at the end
        Assert.Equal("once", anim.CurrentState);
        // Brings the time in "once" to about 0.6 s, past its 0.5 s. No parameter changes here, so
        // only the clip's end can cause the move.
        for (int i = 0; i < 10; i++) w.Step(0.02f);
        Assert.Equal("after", anim.CurrentState);

        for (int i = 0; i < 10; i++) w.Step(0.02f);
        anim.SetBool("stay", true); // the same value again is no change
        w.Step(0.02f);
        Assert.Equal("after", anim.CurrentState);
        // Switched off before "once" is forced, so that the later return to "rest" does not lead
        // on into "once" again.
        anim.SetBool("go", false);
        anim.Play("once");
        for (int i = 0; i < 30; i++) w.Step(0.02f);
        Assert.Equal("after", anim.CurrentState);
        anim.SetBool("stay", false);
        w.Step(0.02f);
        Assert.Equal("rest", anim.CurrentState);
        for (int i = 0; i < 10; i++) w.Step(0.02f);
        // "stay" is still false, so the condition to leave already holds and no parameter will
        // change. The forced state alone has to make the animator look again.
        anim.Play("after"); // whose way back holds at once
        w.Step(0.02f);
        Assert.Equal("rest", anim.CurrentState);
        World.ClearCurrent(w);
    }

    /// <summary>A parent that neither turns nor scales shifts points without the full product; the result
    /// must be the product's to the bit (zero signs included), or the same seed would play another game.</summary>
    [Fact]
    public void APlainParentMovesPointsToTheSameBitsAsTheFullProduct()
    {
        var w = NewWorld();
        float[] values = { 0f, -0f, 1f, -1f, 1e-30f, -1e-30f, 123.5f, -77f };
        var places = new[] { Vector3.Zero, new Vector3(3f, 0f, -2f), new Vector3(1e-30f, -77f, 0f) };
        var parent = GameObject.Create("plain").transform;
        // Compares raw bits, because 0 and -0 are equal as floats and a lost sign would go
        // unnoticed.
        static (uint, uint, uint) Bits(Vector3 v) => (BitConverter.SingleToUInt32Bits(v.X), BitConverter.SingleToUInt32Bits(v.Y), BitConverter.SingleToUInt32Bits(v.Z));
        foreach (var place in places)
        {
            parent.localPosition = place;
            Assert.True(parent.IsShiftOnly());
            foreach (var x in values) foreach (var y in values) foreach (var z in values)
            {
                var v = new Vector3(x, y, z);
                // The full product written out: scale by one, turn by nothing, add the place. The
                // way back below undoes these steps in reverse, including the division by a scale
                // of 1.
                var forward = Vector3.Transform(v * Vector3.One, Quaternion.Identity) + place;
                Assert.Equal(Bits(forward), Bits(parent.TransformPoint(v)));
                var back = Vector3.Transform(v - place, Quaternion.Inverse(Quaternion.Identity));
                back = new Vector3(back.X / 1f, back.Y / 1f, back.Z / 1f);
                Assert.Equal(Bits(back), Bits(parent.InverseTransformPoint(v)));
            }
        }
        // Adding 0 turns -0 into 0, but adding -0 keeps it. With a -0 in the place, a plain shift
        // could therefore keep a sign that the full product loses, so the shortcut must be
        // refused. The same caution applies to the -0 in the rotation below.
        parent.localPosition = new Vector3(-0f, 1f, 1f);
        Assert.False(parent.IsShiftOnly());
        parent.localPosition = Vector3.One;
        parent.localRotation = new Quaternion(-0f, 0f, 0f, 1f);
        Assert.False(parent.IsShiftOnly());
        World.ClearCurrent(w);
    }

    [Fact]
    public void CopiesAreDeepAndPointIntoThemselves()
    {
        var w = NewWorld();
        // Made with new rather than Create, the template stays asleep: its Awake does not run,
        // while the copy's does.
        var template = new GameObject("t");
        var child = new GameObject("c");
        child.transform.SetParent(template.transform);
        var holder = template.AddComponent<Holder>();
        holder.Target = child;
        var copy = GameObject.Instantiate(template);
        var copied = copy.GetComponent<Holder>()!;
        Assert.NotSame(holder, copied);
        // The template's field points at the template's own child. In the copy it must point at
        // the copied child, not back into the template.
        Assert.Same(copy.transform.Find("c")!.gameObject, copied.Target);
        Assert.True(copied.Awoken);
        Assert.False(holder.Awoken);
        World.ClearCurrent(w);
    }

    [Fact]
    public void ACopiedEmitterEmitsUnderAnActiveParent()
    {
        var w = NewWorld();
        var template = new GameObject("fx");
        var e = template.AddComponent<ParticleEmitter>();
        // With a rate of 0 the particles can come only from the burst, so the copy must have
        // exactly 5 after one frame and the template none.
        e.rate = 0; e.burst = 5;
        var parent = GameObject.Create("layer");
        var copy = GameObject.Instantiate(template, parent.transform).GetComponent<ParticleEmitter>()!;
        w.Step(1 / 60f);
        Assert.Equal(5, copy.AliveCount);
        Assert.Empty(e.Particles);
        World.ClearCurrent(w);
    }

    sealed class Holder : Component
    {
        public GameObject? Target;
        public bool Awoken;
        protected override void Awake() => Awoken = true;
    }

    [Fact]
    public void PreferencesSurviveAReopenAndADamagedFileIsSetAside()
    {
        Log.ToConsole = false;
        var dir = Directory.CreateTempSubdirectory("surf-prefs").FullName;
        var p = Preferences.Open(dir);
        p.SetInt("money", 120);
        p.SetString("playname", "Surfer AB12");
        p.Flush();
        var again = Preferences.Open(dir);
        Assert.Equal(120, again.GetInt("money"));
        Assert.Equal("Surfer AB12", again.GetString("playname"));
        // No temporary file may be left beside the saved one once the flush is done.
        Assert.False(File.Exists(Path.Combine(dir, Preferences.FileName + ".tmp")));

        // Cut off before the closing brace, as after a broken write. The 12 can still be read by
        // eye but must not be used: the default of 7 comes back, and the damaged file is kept
        // under another name.
        File.WriteAllText(Path.Combine(dir, Preferences.FileName), "{ \"money\": 12");
        var damaged = Preferences.Open(dir);
        Assert.Equal(7, damaged.GetInt("money", 7));
        Assert.Single(Directory.GetFiles(dir, "*.damaged-*"));
        Assert.Contains(Log.Recent(), l => l.Level == LogLevel.Error && l.Text.Contains("damaged"));
    }
}
