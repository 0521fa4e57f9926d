using System.Numerics;

namespace Surf.Engine;

/// <summary>A screen or dialog whose controls the keyboard moves between. The scope drawn last (the
/// topmost open dialog, else the open panel) is the one the keys act in; its controls are the
/// navigable selectables below it.</summary>
public sealed class FocusScope : Component
{
    /// <summary>Pressed by Enter or Space when no control has a visible focus: the screen's main button.</summary>
    public Selectable? defaultButton;
    /// <summary>When set, the main button is the first of these that is shown (a card whose first control
    /// depends on what it offers); <see cref="defaultButton"/> when none is.</summary>
    public Selectable?[]? mainInOrder;
    /// <summary>Pressed by Escape: the way back (close, continue, decline).</summary>
    public Selectable? cancelButton;
    /// <summary>False leaves the arrow keys to the game (steering); Tab still moves the focus.</summary>
    public bool arrowKeys = true;
    /// <summary>The screen answers the arrows, Enter, Space and Escape itself (a dialog waiting for any key): the
    /// navigator leaves them alone and only Tab shows and moves the focus.</summary>
    public bool screenKeys;
    /// <summary>The screen answers the arrows itself (a carousel turns with them). Tab still shows and moves the
    /// focus, Enter and Space still press what the focus shows (else the main button), so a key never presses a
    /// button the ring is not on, and Escape goes the way it goes on every screen (the way back, else left to
    /// the game as unhandled), so the game backs out of all its screens in one place.</summary>
    public bool screenArrows;

    public Selectable? Main()
    {
        if (mainInOrder != null)
            foreach (var s in mainInOrder)
                if (s != null && s.isActiveAndEnabled && s.interactable) return s;
        return defaultButton;
    }
}

/// <summary>A column of controls that Tab goes through together before it moves on to the next column.</summary>
public sealed class FocusGroup : Component { }

/// <summary>Keyboard play of the interface, run right after the pointer each frame: Tab and Shift+Tab go
/// through the controls in reading order, the arrow keys to the nearest control in their direction,
/// Enter and Space press the focused control (or the scope's main button), Escape presses the scope's
/// way back. The focus is shown only once a navigation key was used, and hidden again by the pointer.</summary>
public sealed class FocusNavigator
{
    readonly List<Selectable> _candidates = new();
    readonly List<Selectable> _scratch = new();
    FocusScope? _scope;
    bool _typing;

    /// <summary>The control with the keyboard's focus, or null.</summary>
    public Selectable? Current { get; private set; }
    /// <summary>True once a navigation key was used, until the pointer is pressed: the focus is drawn.</summary>
    public bool ShowFocus { get; private set; }
    /// <summary>Escape was pressed this frame and no scope had a way back for it: the game decides.</summary>
    public bool UnhandledCancel { get; private set; }
    /// <summary>Enter or Space pressed a control this frame; the game does not act on the same key again.</summary>
    public bool SubmittedThisFrame { get; private set; }

    /// <summary>The scope the keys act in, as of the last frame a key was handled.</summary>
    public FocusScope? Scope => _scope;

    public void Focus(Selectable? control)
    {
        Current = control;
    }

    /// <summary>A new screen: no ring is carried over from the last one; the next navigation key shows the
    /// focus on the new screen's main action.</summary>
    public void Reset()
    {
        Current = null;
        ShowFocus = false;
    }

    internal void Process(World world)
    {
        UnhandledCancel = false;
        SubmittedThisFrame = false;
        var input = world.Input;
        if (input.PointerEvents.Count > 0) ShowFocus = false;
        if (Current != null && !Eligible(Current)) Current = null;
        // Typing into a field, or the key that just ended the typing (Enter, Escape): the field's, not ours.
        bool typedBefore = _typing;
        _typing = world.Pointer.FocusedField != null;
        if (_typing || typedBefore && !input.GetKeyDown(Key.Tab)) return;

        bool tab = input.GetKeyDown(Key.Tab);
        bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        bool submit = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space);
        bool cancel = input.GetKeyDown(Key.Escape);
        var arrow = input.GetKeyDown(Key.Up) ? new Vector2(0, 1) : input.GetKeyDown(Key.Down) ? new Vector2(0, -1)
            : input.GetKeyDown(Key.Left) ? new Vector2(-1, 0) : input.GetKeyDown(Key.Right) ? new Vector2(1, 0) : Vector2.Zero;
        if (!tab && !submit && !cancel && arrow == Vector2.Zero) return;

        var scope = TopScope(world);
        // Another view (a dialog, the next step of a card): the focus of the last one does not carry over.
        if (scope != _scope) Current = null;
        _scope = scope;
        if (_scope != null && _scope.screenKeys && !tab) return;
        if (_scope != null && _scope.screenArrows && !tab && !submit && !cancel) return;
        // Arrows that the scope leaves to the game (steering in a run) cost nothing more.
        if (!tab && !submit && !cancel && _scope != null && !_scope.arrowKeys) return;
        Collect(world);
        if (Current != null && !_candidates.Contains(Current)) Current = null;

        if (cancel)
        {
            var way = _scope?.cancelButton;
            if (way != null && Eligible(way)) { way.Submit(); SubmittedThisFrame = true; }
            else UnhandledCancel = true;
            return;
        }
        if (submit)
        {
            var target = ShowFocus && Current != null ? Current : _scope?.Main();
            if (target != null && Eligible(target)) { target.Submit(); SubmittedThisFrame = true; }
            return;
        }
        if (!tab && _scope != null && !_scope.arrowKeys) return;
        if (_candidates.Count == 0) return;

        if (!ShowFocus || Current == null)
        {
            // The first navigation key only reveals where the focus is: on the main button, else the first control.
            ShowFocus = true;
            var main = _scope?.Main();
            Current = main != null && _candidates.Contains(main) ? main : _candidates[0];
            return;
        }
        Current = tab ? Step(back ? -1 : 1) : Nearest(arrow) ?? Current;
    }

    static bool Eligible(Selectable s) =>
        s.isActiveAndEnabled && s.interactable && s.navigable && s.gameObject.GetComponent<UIRect>() != null;

    /// <summary>The last enabled scope in drawing order over every top-level canvas: a dialog drawn over its panel wins.</summary>
    static FocusScope? TopScope(World world)
    {
        FocusScope? top = null;
        var canvases = world.Pointer.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.isActiveAndEnabled && c.IsTopLevel) FindLastScope(c.transform, ref top);
        }
        return top;
    }

    static void FindLastScope(Transform t, ref FocusScope? top)
    {
        if (!t.gameObject.activeInHierarchy) return;
        var scope = t.gameObject.GetComponent<FocusScope>();
        if (scope != null && scope.enabled) top = scope;
        for (int i = 0; i < t.childCount; i++) FindLastScope(t.GetChild(i), ref top);
    }

    /// <summary>The scope's controls (every canvas's when there is no scope), in reading order: rows from the
    /// top, left to right within a row.</summary>
    void Collect(World world)
    {
        _candidates.Clear();
        if (_scope != null) Gather(_scope.gameObject);
        else
        {
            var canvases = world.Pointer.Canvases;
            for (int i = 0; i < canvases.Count; i++) if (canvases[i].isActiveAndEnabled) Gather(canvases[i].gameObject);
        }
        _candidates.Sort(ByReadingOrder);
    }

    void Gather(GameObject root)
    {
        _scratch.Clear();
        root.GetComponentsInChildren(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
            if (Eligible(_scratch[i]) && !_candidates.Contains(_scratch[i])) _candidates.Add(_scratch[i]);
        _scratch.Clear();
    }

    static Vector2 Centre(Selectable s) => Centre(s.gameObject);

    static readonly Comparison<Selectable> ByReadingOrder = ReadingOrder;

    /// <summary>Rows from the top, left to right within a row; the controls of a <see cref="FocusGroup"/>
    /// (a column) are read together, at the group's place.</summary>
    static int ReadingOrder(Selectable a, Selectable b)
    {
        FocusGroup? ga = GroupOf(a), gb = GroupOf(b);
        if (ga != gb)
        {
            int byPlace = ReadingOrder(ga != null ? Centre(ga.gameObject) : Centre(a), gb != null ? Centre(gb.gameObject) : Centre(b));
            if (byPlace != 0) return byPlace;
        }
        return ReadingOrder(Centre(a), Centre(b));
    }

    static int ReadingOrder(Vector2 ca, Vector2 cb)
    {
        // Places whose centres are within 24 units of height share a row.
        if (MathF.Abs(ca.Y - cb.Y) > 24f) return cb.Y.CompareTo(ca.Y);
        return ca.X.CompareTo(cb.X);
    }

    static FocusGroup? GroupOf(Selectable s)
    {
        for (var t = s.transform.parent; t != null; t = t.parent)
            if (t.gameObject.GetComponent<FocusGroup>() is { enabled: true } g) return g;
        return null;
    }

    static Vector2 Centre(GameObject go)
    {
        var rect = go.GetComponent<UIRect>();
        if (rect == null) return Vector2.Zero;
        rect.GetCanvasRect(out var min, out var max);
        return (min + max) * 0.5f;
    }

    Selectable Step(int direction)
    {
        int i = _candidates.IndexOf(Current!);
        int n = _candidates.Count;
        return _candidates[((i + direction) % n + n) % n];
    }

    /// <summary>The control nearest in the arrow's direction, favouring ones straight ahead over ones to the side.</summary>
    Selectable? Nearest(Vector2 direction)
    {
        var from = Centre(Current!);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (c == Current) continue;
            var v = Centre(c) - from;
            float along = Vector2.Dot(v, direction);
            if (along <= 1f) continue;
            float side = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
            float score = along + 2.5f * side;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }
}
