/*
 * Gives each kind of obstacle its movement and its reaction to the surfer, on top of the lifecycle
 * that BlockBase owns. BlockBase calls OnLateUpdate only while a block is active and then, unless
 * the game is paused, recycles the block once the camera's z reaches its z, so a move made here
 * counts in the same frame's check. Copies are reused, so OnRecycle clears the state that the next
 * placement must not inherit. The classes work alone, except that a bomb bird takes a Block_Bomb
 * from BlockManager and starts its fall.
 */
using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>A bird; a bomb bird swoops when the surfer comes near and drops its bomb.</summary>
public sealed class Block_Birds : BlockBase
{
    public BirdType birdType;
    public float attackDelta = 30f;
    Transform? _bombTrans;
    Animator? animC;

    public override void OnAwake()
    {
        animC = FindAnimator();
        if (birdType == BirdType.Fly)
        {
            var p = transform.position;
            // SetStartPos changes only x and z, so the height set here lasts through later
            // placements.
            transform.position = new Vector3(p.X, 1.5f, p.Z);
        }
        else _bombTrans = transform.Find("Bip001/Bip001 Prop1");
    }

    public override void OnStart()
    {
        animC?.SetBool("IsHaveBomb", birdType == BirdType.Bomb);
        animC?.SetBool("IsNoBomb", birdType == BirdType.Fly);
    }

    public override void OnLateUpdate()
    {
        if (birdType != BirdType.Bomb) return;
        var surfer = RoleController.Instance;
        if (surfer == null) return;
        float d = transform.position.Z - surfer.transform.position.Z;
        // The bird must still be ahead of the surfer along z. With attackDelta 30, a bird at z 125
        // attacks a surfer at 100 (d = 25), but not one at 90 (d = 35) or 130 (d = -5).
        if (d > 0f && d <= attackDelta) animC?.SetBool("IsAttack", true);
    }

    /// <summary>Called by the end of the attack clip.</summary>
    public void onAttackEnd()
    {
        if (_bombTrans == null) return;
        // GetBlockByTypeID returns an idle copy without reserving it; PlayDrop is what marks it
        // active, so the next bird to ask gets a different bomb. With no template the result is
        // null and nothing drops.
        if (BlockManager.Instance?.GetBlockByTypeID(9999) is Block_Bomb bomb) bomb.PlayDrop(_bombTrans.position);
    }

    public override void OnRecycle() => animC?.SetBool("IsAttack", false);
}

/// <summary>A bomb: rests below the surface until a bird drops it, then falls.</summary>
public sealed class Block_Bomb : BlockBase
{
    public float dropSpeed = 10f;
    bool _isPlayDrop;

    public override void OnStart()
    {
        // A bomb dropped on its very first use is already falling: leave it where the bird let go.
        if (_isPlayDrop) return;
        var p = transform.position;
        transform.position = new Vector3(p.X, -5f, p.Z);
    }

    public override void OnLateUpdate()
    {
        if (!_isPlayDrop) return;
        var p = transform.position;
        // The step is not clamped, so the last one can end a little below -5, where the bomb then
        // stays. Let go at y 5 with speed 10, it falls for about one second.
        if (p.Y > -5f) transform.position = new Vector3(p.X, p.Y - dropSpeed * Time.deltaTime, p.Z);
    }

    /// <summary>
    /// Position and flag are set before activation, because OnStart may run only after this call
    /// and relies on the flag to leave the bomb alone.
    /// </summary>
    public void PlayDrop(Vector3 startPos)
    {
        transform.position = startPos;
        _isPlayDrop = true;
        SetActiveState(true);
    }

    public override void OnRecycle() => _isPlayDrop = false;

    /// <summary>
    /// Stays true after the bomb has come to rest, until it is recycled.
    /// </summary>
    public bool IsDropping => _isPlayDrop;
}

/// <summary>An octopus that leaps at the surfer when it comes near, again and again.</summary>
public sealed class Block_Octopus : BlockBase
{
    public float moveSpeedFixed = 2f;
    /// <summary>
    /// Works as a ratio to moveSpeedFixed: equal values make a leap last jumpTime seconds, while 4
    /// against 2 cuts 1.5 seconds to 0.75.
    /// </summary>
    public float moveSpeed = 2f;
    public float jumpTime = 1.5f;
    public float attackDelta = 30f;
    float jumpTimer;
    bool _isJump;
    Vector3 posStart, posEnd;
    Animator? animC;

    public override void OnAwake() => animC = FindAnimator();

    public override void OnLateUpdate()
    {
        var surfer = RoleController.Instance;
        if (surfer == null) return;
        if (!_isJump && GameController.isGameStart && transform.position.Y > -5f)
        {
            var sp = surfer.transform.position;
            float d = Vector3.Distance(transform.position, sp);
            if (d > 0f && d <= attackDelta)
            {
                animC?.SetBool("IsJump", true);
                posStart = transform.position;
                // The target is fixed when the leap starts; the surfer's later movement does not
                // shift it.
                posEnd = new Vector3(sp.X, 1.4f, sp.Z);
                _isJump = true;
                jumpTimer = 0f;
            }
        }
        if (_isJump && GameController.isGameStart)
        {
            jumpTimer += Time.deltaTime * moveSpeed / moveSpeedFixed;
            transform.position = Vector3.Lerp(posStart, posEnd, MathX.Clamp01(jumpTimer / jumpTime));
            if (jumpTimer >= jumpTime)
            {
                // _isJump stays set, so the next frame replays the leap from posStart to the same
                // posEnd. Only OnRecycle lets a new target be chosen.
                jumpTimer = 0f;
                animC?.SetBool("IsDown", true);
            }
        }
    }

    public override void OnRecycle()
    {
        jumpTimer = 0f;
        _isJump = false;
        animC?.SetBool("IsJump", false);
        animC?.SetBool("IsDown", false);
        transform.position = new Vector3(0, -2f, 0);
    }
}

/// <summary>Crosses the sea from side to side between <see cref="XMin"/> and <see cref="XMax"/>.</summary>
public sealed class Block_Right2Left : BlockBase
{
    public short head = -1;
    public short type;
    public int XMin = -3;
    public int XMax = 3;
    public int WSpeed = 20;

    public override void OnLateUpdate()
    {
        var p = transform.position;
        if (p.X <= XMin)
        {
            transform.rotation = MathX.Euler(0, 90f, 0);
            // head is a speed factor as well as a direction: type 1 heads back at 2 * 20 = 40
            // units per second, other types at 20.
            head = (short)(type == 1 ? 2 : 1);
        }
        else if (p.X >= XMax)
        {
            transform.rotation = MathX.Euler(0, -90f, 0);
            head = -1;
        }
        p.X += Time.deltaTime * WSpeed * head;
        transform.position = p;
    }
}

/// <summary>A shark that swims at the surfer and lunges when close.</summary>
public sealed class Block_Shark : BlockBase
{
    Animator? _animC;

    public override void OnAwake() => _animC = FindAnimator();

    public override void OnLateUpdate()
    {
        if (!GameController.isGameStart) return;
        var surfer = RoleController.Instance;
        if (surfer == null) return;
        var p = transform.position;
        // There is no lower bound, so the test also holds once the shark is level with or past the
        // surfer. While it holds, the next update turns the flag on again after onJumpEnd clears
        // it.
        if (p.Z - surfer.transform.position.Z <= 30f) _animC?.SetBool("IsAttack", true);
        transform.position = new Vector3(p.X, p.Y, p.Z - 70f * Time.deltaTime);
    }

    /// <summary>Called by the end of the attack clip.</summary>
    public void onJumpEnd() => _animC?.SetBool("IsAttack", false);

    public override void OnRecycle() => _animC?.SetBool("IsAttack", false);
}

/// <summary>A starfish that sticks to the surfer's head once touched.</summary>
public sealed class Block_Star : BlockBase
{
    bool isAttack;
    Animator? animC;

    public bool IsFollowing => isAttack;

    public override void OnAwake() => animC = FindAnimator();

    protected override void OnTouched(Collider other)
    {
        // Other obstacles also reach OnTouched through BlockBase.OnTriggerEnter, so the tag picks
        // out the surfer.
        if (other.gameObject.tag != "Player") return;
        animC?.SetBool("IsAttack", true);
        transform.rotation = MathX.Euler(90f, 0, 0);
        transform.localScale = Vector3.One;
        isAttack = true;
    }

    public override void OnLateUpdate()
    {
        if (!isAttack) return;
        var surfer = RoleController.Instance;
        if (surfer == null) return;
        var sp = surfer.transform.position;
        transform.position = new Vector3(sp.X, sp.Y + 1.2f, sp.Z + 0.1f);
    }

    public override void OnRecycle()
    {
        transform.rotation = Quaternion.Identity;
        // SetStartPos keeps y, so without this reset the height above the surfer's head would
        // carry over to the next placement.
        transform.position = Vector3.Zero;
        transform.localScale = Vector3.One;
        animC?.SetBool("IsAttack", false);
        isAttack = false;
    }
}

/// <summary>Bobs up to and down from the surface band; taken by the surfer, it leaves the sea.</summary>
public sealed class Block_Updown : BlockBase
{
    public int HValue = 2;
    public int HSpeed = 10;

    public override void OnLateUpdate()
    {
        var p = transform.position;
        if (p.Y <= 0f) p.Y += HSpeed * Time.deltaTime;
        else if (p.Y >= HValue) p.Y -= HSpeed * Time.deltaTime;
        transform.position = p;
    }

    protected override void OnTouched(Collider other)
    {
        // Recycling only deactivates the copy; it stays in BlockManager's list, ready to be placed
        // again.
        if (other.gameObject.tag == "Player") Recycle();
    }
}
