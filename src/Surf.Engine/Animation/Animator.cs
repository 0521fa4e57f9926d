using System.Numerics;
using System.Reflection;

namespace Surf.Engine;

/// <summary>A pose of one bone at one time of a clip: local position and Euler angles in degrees.</summary>
public readonly record struct BoneKey(float Time, Vector3 Position, Vector3 Euler);

/// <summary>The keys of one bone (a child object found by path under the animated object).</summary>
public sealed class BoneTrack(string bonePath, params BoneKey[] keys)
{
    public readonly string BonePath = bonePath;
    public readonly BoneKey[] Keys = keys;

    // Each key's rotation, worked out once from its angles: a clip is sampled every frame by every copy
    // that plays it. The angles are checked, so a key replaced after building still counts.
    readonly Quaternion[] _rotations = Array.ConvertAll(keys, k => MathX.Euler(k.Euler));
    readonly Vector3[] _rotationFrom = Array.ConvertAll(keys, k => k.Euler);
    // Per span between key i-1 and key i, what the blend takes from the two rotations alone.
    readonly Arc[] _arcs = new Arc[keys.Length];

    Quaternion Rotation(int i)
    {
        var euler = Keys[i].Euler;
        if (_rotationFrom[i] != euler)
        {
            _rotations[i] = MathX.Euler(euler);
            _rotationFrom[i] = euler;
            _arcs[i].Known = false;
            if (i + 1 < _arcs.Length) _arcs[i + 1].Known = false;
        }
        return _rotations[i];
    }

    /// <summary>The angle between two rotations and how the blend treats it: the same arithmetic as
    /// <see cref="Quaternion.Slerp"/>, to the bit, with its cosine, arc cosine and sine done once per span
    /// instead of every frame.</summary>
    struct Arc
    {
        public bool Known, Straight;
        public float Sign, Omega, InverseSine;

        public void Measure(Quaternion a, Quaternion b)
        {
            float cosOmega = Quaternion.Dot(a, b);
            Sign = 1f;
            if (cosOmega < 0f) { cosOmega = -cosOmega; Sign = -1f; }
            // Nearly the same rotation: a straight blend, as the library does.
            Straight = cosOmega > 1f - 1e-6f;
            if (!Straight)
            {
                Omega = MathF.Acos(cosOmega);
                InverseSine = 1 / MathF.Sin(Omega);
            }
            Known = true;
        }

        public readonly Quaternion Blend(Quaternion a, Quaternion b, float u)
        {
            float s1, s2;
            if (Straight) { s1 = 1f - u; s2 = u * Sign; }
            else
            {
                s1 = MathF.Sin((1f - u) * Omega) * InverseSine;
                s2 = MathF.Sin(u * Omega) * InverseSine * Sign;
            }
            return (a * s1) + (b * s2);
        }
    }

    Quaternion Blend(int i, float u)
    {
        var a = Rotation(i - 1);
        var b = Rotation(i);
        ref var arc = ref _arcs[i];
        if (!arc.Known) arc.Measure(a, b);
        return arc.Blend(a, b, u);
    }

    public void Sample(float t, out Vector3 position, out Quaternion rotation)
    {
        var keys = Keys;
        if (t <= keys[0].Time || keys.Length == 1) { position = keys[0].Position; rotation = Rotation(0); return; }
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var a = keys[i - 1]; var b = keys[i];
                float u = (t - a.Time) / MathF.Max(1e-6f, b.Time - a.Time);
                // Smooth in and out, so procedural keys read as motion rather than as a robot.
                u = u * u * (3f - 2f * u);
                position = Vector3.Lerp(a.Position, b.Position, u);
                rotation = Blend(i, u);
                return;
            }
        }
        position = keys[^1].Position; rotation = Rotation(keys.Length - 1);
    }
}

/// <summary>A named event at a clip time: calls the method of that name on the object's components.</summary>
public readonly record struct AnimEvent(float Time, string Method);

public sealed class AnimClip(string name, float length, bool loop)
{
    public readonly string Name = name;
    public readonly float Length = length;
    public readonly bool Loop = loop;
    public readonly List<BoneTrack> Tracks = new();
    public readonly List<AnimEvent> Events = new();

    public AnimClip Track(string bone, params BoneKey[] keys) { Tracks.Add(new BoneTrack(bone, keys)); return this; }
    public AnimClip Event(float time, string method) { Events.Add(new AnimEvent(time, method)); return this; }
}

public readonly record struct Condition(string Parameter, bool Value);

/// <summary>A move from one state (or from any state when <see cref="From"/> is null) to another when every
/// condition holds; with <see cref="AtEnd"/> only once a non-looping clip has played to its end.</summary>
public sealed class AnimTransition(string? from, string to, bool atEnd, params Condition[] conditions)
{
    public readonly string? From = from;
    public readonly string To = to;
    public readonly bool AtEnd = atEnd;
    public readonly Condition[] Conditions = conditions;
}

/// <summary>A controller description, shared by every copy of a model: parameters, states with their clips
/// and the transitions between them, tried in order (any-state transitions first).</summary>
public sealed class AnimatorController(string name)
{
    public readonly string Name = name;
    public readonly List<string> Parameters = new();
    public readonly Dictionary<string, AnimClip> States = new();
    public readonly List<AnimTransition> Transitions = new();
    public string DefaultState = "";

    public AnimatorController Parameter(params string[] names) { Parameters.AddRange(names); return this; }

    public AnimatorController State(AnimClip clip, bool isDefault = false)
    {
        States[clip.Name] = clip;
        if (isDefault || DefaultState == "") DefaultState = clip.Name;
        return this;
    }

    TransitionPlan? _plan;

    /// <summary>The transitions as numbers, worked out once for every copy that plays the controller, and
    /// again should a state, a parameter or a transition be added afterwards.</summary>
    internal TransitionPlan Plan()
    {
        var plan = _plan;
        if (plan != null && plan.Matches(this)) return plan;
        return _plan = new TransitionPlan(this);
    }

    public AnimatorController Transition(string? from, string to, params Condition[] when) { Transitions.Add(new AnimTransition(from, to, false, when)); return this; }
    public AnimatorController TransitionAtEnd(string from, string to, params Condition[] when) { Transitions.Add(new AnimTransition(from, to, true, when)); return this; }
}

/// <summary>A controller's transitions with names turned into numbers: each state name (and each name a
/// transition gives) has one number, so trying the transitions every frame compares numbers, not strings.</summary>
internal sealed class TransitionPlan
{
    readonly int _states, _parameters, _transitions;
    readonly Dictionary<string, int> _numbers = new();
    /// <summary>Per transition: the number of the state it leaves (−1 from any state) and of the one it enters.</summary>
    public readonly int[] From, To;
    /// <summary>Per transition and condition: the parameter's slot, −1 when the controller has no such parameter.</summary>
    public readonly int[][] ConditionSlots;

    public TransitionPlan(AnimatorController c)
    {
        _states = c.States.Count; _parameters = c.Parameters.Count; _transitions = c.Transitions.Count;
        foreach (var name in c.States.Keys) Number(name);
        From = new int[_transitions];
        To = new int[_transitions];
        ConditionSlots = new int[_transitions][];
        for (int i = 0; i < _transitions; i++)
        {
            var t = c.Transitions[i];
            From[i] = t.From == null ? -1 : Number(t.From);
            To[i] = Number(t.To);
            ConditionSlots[i] = Array.ConvertAll(t.Conditions, k => c.Parameters.IndexOf(k.Parameter));
        }
    }

    int Number(string name)
    {
        if (!_numbers.TryGetValue(name, out int n)) _numbers[name] = n = _numbers.Count;
        return n;
    }

    /// <summary>The state's number; a name no state or transition gives matches nothing (−2).</summary>
    public int NumberOf(string state) => _numbers.TryGetValue(state, out int n) ? n : -2;

    public bool Matches(AnimatorController c) =>
        _states == c.States.Count && _parameters == c.Parameters.Count && _transitions == c.Transitions.Count;
}

/// <summary>When an animator writes its bones.</summary>
public enum BonePosing
{
    /// <summary>Every frame: game code reads the bones (a point on a bone where something lets go).</summary>
    EveryFrame,
    /// <summary>Only in a world that draws its frames: the bones are there for the picture alone. Without
    /// one (a headless run) the clip's time, events and transitions go on as ever; only the bones stay put
    /// until someone asks for them (<see cref="Animator.PoseBones"/>).</summary>
    WhenDrawn,
}

/// <summary>Plays a controller on an object: boolean parameters pick the state, the state's clip poses
/// the bones, and clip events call named methods on the object's components.</summary>
public sealed class Animator : Component
{
    public AnimatorController? controller;
    public float speed = 1f;
    public BonePosing posing = BonePosing.EveryFrame;

    bool[] _values = Array.Empty<bool>();
    string _state = "";
    // The current state's number in the plan it was looked up in; looked up again when the plan changes.
    TransitionPlan? _plan;
    int _stateNumber;
    // No transition could be taken when last tried, and nothing a transition looks at has changed since:
    // the parameters, the state, the plan, and whether the clip had played to its end.
    bool _settled, _settledAtEnd;
    AnimClip? _clip;
    float _stateTime;
    // The clip time of a pose left unwritten (no frame drawn), for a reader that asks for the bones.
    bool _poseOwed;
    float _owedTime;
    Transform?[] _bones = Array.Empty<Transform>();
    Action?[] _events = Array.Empty<Action>();
    bool _bound;
    Dictionary<string, Binding> _bindings = new();
    // Every bone any state keys, with the pose it had when the animator woke (the template's pose).
    List<Transform> _restBones = new();
    List<(Vector3 Position, Quaternion Rotation)> _restPose = new();

    sealed record Binding(Transform?[] Bones, Action?[] Events, int[] Unkeyed);

    public string CurrentState => _state;
    public float StateTime => _stateTime;

    protected override void OnCopied(Component source)
    {
        _values = (bool[])_values.Clone();
        _settled = false;
        _bindings = new();
        _bound = false;
        _restBones = new();
        _restPose = new();
    }

    protected override void Awake() => Bind();

    void Bind()
    {
        if (_bound || controller == null) return;
        _bound = true;
        if (_values.Length != controller.Parameters.Count) _values = new bool[controller.Parameters.Count];
        // Every state's bones and receivers are found now, so no state change later has to look.
        foreach (var clip in controller.States.Values) RecordRestPose(clip);
        foreach (var state in controller.States.Keys) BindState(state);
        controller.Plan(); // now, while the copy wakes, not in the middle of a run
        Enter(controller.DefaultState);
    }

    public void SetBool(string parameter, bool value)
    {
        Bind();
        int i = controller?.Parameters.IndexOf(parameter) ?? -1;
        if (i < 0)
        {
            Log.Error($"animator on '{name}' has no parameter \"{parameter}\"");
            return;
        }
        if (_values[i] == value) return;
        _values[i] = value;
        _settled = false;
    }

    public bool GetBool(string parameter)
    {
        int i = controller?.Parameters.IndexOf(parameter) ?? -1;
        return i >= 0 && _values[i];
    }

    void Enter(string state)
    {
        if (controller == null || !controller.States.TryGetValue(state, out var clip)) return;
        _state = state;
        _plan = null; // looked up again, and the transitions tried again, at the next step
        _clip = clip;
        _stateTime = 0f;
        var binding = BindState(state);
        _bones = binding.Bones;
        _events = binding.Events;
        // What this clip does not key goes back to rest, so no pose outlives the clip that made it
        // (a wipe-out must not leave the skeleton under the sea for the next run).
        foreach (int i in binding.Unkeyed)
        {
            _restBones[i].localPosition = _restPose[i].Position;
            _restBones[i].localRotation = _restPose[i].Rotation;
        }
        Pose();
    }

    void RecordRestPose(AnimClip clip)
    {
        foreach (var track in clip.Tracks)
        {
            var bone = transform.Find(track.BonePath);
            if (bone == null || _restBones.Contains(bone)) continue;
            _restBones.Add(bone);
            _restPose.Add((bone.localPosition, bone.localRotation));
        }
    }

    /// <summary>Bones and event receivers of a state, looked up once and kept: changing posture allocates nothing.</summary>
    Binding BindState(string state)
    {
        if (_bindings.TryGetValue(state, out var binding)) return binding;
        var clip = controller!.States[state];
        var bones = new Transform?[clip.Tracks.Count];
        for (int i = 0; i < clip.Tracks.Count; i++) bones[i] = transform.Find(clip.Tracks[i].BonePath);
        var events = new Action?[clip.Events.Count];
        for (int i = 0; i < clip.Events.Count; i++) events[i] = FindMethod(clip.Events[i].Method);
        var unkeyed = new List<int>();
        for (int i = 0; i < _restBones.Count; i++)
            if (Array.IndexOf(bones, _restBones[i]) < 0) unkeyed.Add(i);
        binding = new Binding(bones, events, unkeyed.ToArray());
        _bindings[state] = binding;
        return binding;
    }

    /// <summary>Forces a state at once, as a scene or a test may do.</summary>
    public void Play(string state) { Bind(); Enter(state); }

    protected override void Update()
    {
        if (controller == null || _clip == null) return;
        float dt = Time.deltaTime * speed;
        float before = _stateTime;
        _stateTime += dt;
        var clip = _clip;
        // Events between the old and the new clip time, once each (every loop for a looping clip).
        if (clip.Events.Count > 0 && dt > 0f) FireEvents(clip, before, _stateTime);
        if (_clip != clip) return; // an event changed the state
        if (clip.Loop && clip.Length > 0f && _stateTime >= clip.Length) _stateTime %= clip.Length;
        Pose();
        TryTransitions();
    }

    void FireEvents(AnimClip clip, float from, float to)
    {
        if (clip.Loop && clip.Length > 0f)
        {
            float loops = MathF.Floor(from / clip.Length) * clip.Length;
            for (float start = loops; start < to; start += clip.Length)
                for (int i = 0; i < clip.Events.Count; i++)
                {
                    float at = start + clip.Events[i].Time;
                    if (at > from && at <= to) Fire(i);
                    if (_clip != clip) return;
                }
            return;
        }
        for (int i = 0; i < clip.Events.Count; i++)
        {
            float at = clip.Events[i].Time;
            if (at > from && at <= to) Fire(i);
            if (_clip != clip) return;
        }
    }

    void Fire(int i)
    {
        var action = _events[i];
        if (action == null) return;
        try { action(); } catch (Exception e) { World.ReportHookException(this, e); }
    }

    void TryTransitions()
    {
        var c = controller!;
        var transitions = c.Transitions;
        var plan = c.Plan();
        if (plan != _plan)
        {
            _plan = plan;
            _stateNumber = plan.NumberOf(_state);
            _settled = false;
        }
        bool atEnd = !_clip!.Loop && _stateTime >= _clip.Length;
        if (_settled && atEnd == _settledAtEnd) return;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int k = 0; k < transitions.Count; k++)
            {
                bool anyState = plan.From[k] == -1;
                if (pass == 0 != anyState) continue;
                if (!anyState && plan.From[k] != _stateNumber) continue;
                if (anyState && plan.To[k] == _stateNumber) continue;
                var t = transitions[k];
                if (t.AtEnd && !atEnd) continue;
                if (!Holds(t.Conditions, plan.ConditionSlots[k])) continue;
                Enter(t.To);
                return;
            }
        }
        _settled = true;
        _settledAtEnd = atEnd;
    }

    bool Holds(Condition[] conditions, int[] slots)
    {
        for (int k = 0; k < conditions.Length; k++)
        {
            int i = slots[k];
            if (i < 0 || _values[i] != conditions[k].Value) return false;
        }
        return true;
    }

    void Pose()
    {
        var clip = _clip!;
        float t = clip.Length > 0f ? MathF.Min(_stateTime, clip.Length) : 0f;
        if (posing == BonePosing.WhenDrawn && gameObject.World?.Draw == null)
        {
            _owedTime = t;
            _poseOwed = true;
            return;
        }
        WritePose(t);
    }

    /// <summary>Brings the bones to the pose they would have had, had this animator posed them at its last
    /// step (or state change): for game code that reads a bone of an animator that leaves its bones alone
    /// in a frame nobody draws.</summary>
    public void PoseBones()
    {
        if (_poseOwed) WritePose(_owedTime);
    }

    void WritePose(float t)
    {
        _poseOwed = false;
        var clip = _clip!;
        for (int i = 0; i < clip.Tracks.Count; i++)
        {
            var bone = _bones[i];
            if (bone == null) continue;
            clip.Tracks[i].Sample(t, out var p, out var r);
            bone.localPosition = p;
            bone.localRotation = r;
        }
    }

    static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();

    Action? FindMethod(string method)
    {
        foreach (var comp in gameObject.components)
        {
            if (comp == this) continue;
            var key = (comp.GetType(), method);
            MethodInfo? mi;
            lock (MethodCache)
            {
                if (!MethodCache.TryGetValue(key, out mi))
                {
                    mi = comp.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
                    MethodCache[key] = mi;
                }
            }
            if (mi != null) return (Action)Delegate.CreateDelegate(typeof(Action), comp, mi);
        }
        Log.Error($"animation event \"{method}\" on '{name}' finds no receiver");
        return null;
    }
}
