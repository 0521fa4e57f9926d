namespace Surf.Game;

/// <summary>Where a carousel's strip of items is, in items (0: the first item in the middle, 1.5: halfway
/// between the second and the third). It eases toward the item the player picked on a critically damped
/// spring, so a second press in the middle of a slide carries on from where the strip is and at the speed it
/// has; while a finger or the mouse holds it, it follows the pointer, and on release it settles on the
/// nearest item, or on the next one the way it was flicked.</summary>
public sealed class CarouselMotion
{
    /// <summary>Seconds the spring takes to cover most of a step: a slide is over in about a third of a second.</summary>
    public const float SmoothTime = 0.09f;
    /// <summary>Items a second a release must move at to count as a flick toward the next item.</summary>
    public const float FlickSpeed = 1.2f;
    /// <summary>How far past either end the strip can be pulled, in items; it resists more the further it goes.</summary>
    public const float Stretch = 0.3f;
    /// <summary>Places either side of the middle past which an item is hidden: at rest two neighbours show
    /// each side (the outer ones beyond the reference width), and in a slide the next one comes in unseen.</summary>
    public const float HiddenBeyond = 2.5f;
    const float RestDistance = 0.0005f, RestSpeed = 0.005f;

    int _count = 1;

    public float Position { get; private set; }
    /// <summary>Items a second; positive toward later items.</summary>
    public float Velocity { get; private set; }
    /// <summary>The item the strip is heading for.</summary>
    public int Target { get; private set; }
    /// <summary>The pointer holds the strip.</summary>
    public bool Dragging { get; private set; }
    /// <summary>The strip is on its way somewhere (or held): its items need laying out again.</summary>
    public bool Moving => Dragging || Position != Target || Velocity != 0f;

    /// <summary>The item nearest the middle now, within the list.</summary>
    public int Nearest => Math.Clamp((int)MathF.Round(Position), 0, _count - 1);

    public int Count
    {
        get => _count;
        set => _count = Math.Max(1, value);
    }

    /// <summary>Puts the strip on <paramref name="item"/> at once, at rest (a panel opening).</summary>
    public void SnapTo(int item)
    {
        Target = Math.Clamp(item, 0, _count - 1);
        Position = Target;
        Velocity = 0f;
        Dragging = false;
    }

    /// <summary>Heads for <paramref name="item"/> from where the strip is now, keeping its speed. A key or a
    /// button pressed while the pointer holds the strip wins: the hold ends there.</summary>
    public void GoTo(int item)
    {
        Target = Math.Clamp(item, 0, _count - 1);
        Dragging = false;
    }

    public void BeginDrag()
    {
        Dragging = true;
        Velocity = 0f;
    }

    /// <summary>The pointer put the strip at <paramref name="position"/> items; past the ends it gives way less
    /// and less, never more than <see cref="Stretch"/>.</summary>
    public void DragTo(float position)
    {
        if (!Dragging) return;
        float last = _count - 1;
        if (position < 0f) position = -Resist(-position);
        else if (position > last) position = last + Resist(position - last);
        Position = position;
    }

    static float Resist(float over) => over * Stretch / (over + Stretch);

    /// <summary>Items a second a release can throw the strip at: a wild flick still lands softly.</summary>
    public const float MaxSpeed = 10f;

    /// <summary>The pointer let go, moving at <paramref name="velocity"/> items a second after a drag of
    /// <paramref name="travelled"/> items in all: the strip settles where <see cref="Settle"/> says and glides
    /// there from its release speed. Returns that item.</summary>
    public int Release(float velocity, float travelled, float minTravel)
    {
        if (!Dragging) return Target;
        Dragging = false;
        Velocity = Math.Clamp(velocity, -MaxSpeed, MaxSpeed);
        Target = Settle(Position, velocity, travelled, _count, minTravel);
        return Target;
    }

    /// <summary>The item a strip let go at <paramref name="position"/> comes to rest on. A flick (fast enough,
    /// and a real drag, not a wobbling tap) goes on to the next item in its direction; a slow release settles on
    /// the nearest one. Never past either end.</summary>
    public static int Settle(float position, float velocity, float travelled, int count, float minTravel = 0f)
    {
        int item;
        bool flick = MathF.Abs(velocity) >= FlickSpeed && MathF.Abs(travelled) >= minTravel && MathF.Sign(travelled) == MathF.Sign(velocity);
        if (flick) item = velocity > 0 ? (int)MathF.Floor(position + RestDistance) + 1 : (int)MathF.Ceiling(position - RestDistance) - 1;
        else item = (int)MathF.Round(position);
        return Math.Clamp(item, 0, Math.Max(1, count) - 1);
    }

    /// <summary>Moves the strip on by <paramref name="dt"/> seconds; returns whether it moved.</summary>
    public bool Step(float dt)
    {
        if (Dragging) return true;
        if (!Moving) return false;
        if (dt <= 0f) return false;
        // A critically damped spring in closed form: stable for any step length, so a hitch cannot throw it.
        float omega = 2f / SmoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float offset = Position - Target;
        float push = (Velocity + omega * offset) * dt;
        Velocity = (Velocity - omega * push) * decay;
        Position = Target + (offset + push) * decay;
        if (MathF.Abs(Position - Target) < RestDistance && MathF.Abs(Velocity) < RestSpeed)
        {
            Position = Target;
            Velocity = 0f;
        }
        return true;
    }
}
