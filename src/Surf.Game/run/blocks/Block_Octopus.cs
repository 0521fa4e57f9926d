/*
 * Waits near its placed spot until the surfer is within attackDelta, then leaps along a straight
 * line to where the surfer was at that moment. BlockBase calls OnLateUpdate while the copy is
 * active, and OnRecycle must clear the leap before the pool reuses it.
 */
using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>An octopus that leaps at the surfer when it comes near, again and again.</summary>
public sealed class Block_Octopus : BlockBase
{
    public float moveSpeedFixed = 2f;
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
        var surfer = RoleController.InstanceOrNull;
        if (surfer == null) return;
        if (!_isJump && GameController.isGameStart && transform.position.Y > -5f)
        {
            var sp = surfer.transform.position;
            float d = Vector3.Distance(transform.position, sp);
            if (d > 0f && d <= attackDelta)
            {
                animC?.SetBool("IsJump", true);
                posStart = transform.position;
                // The target is fixed here, so a surfer who steers away later is not followed.
                posEnd = new Vector3(sp.X, 1.4f, sp.Z);
                _isJump = true;
                jumpTimer = 0f;
            }
        }
        if (_isJump && GameController.isGameStart)
        {
            // Equal speeds make a leap last jumpTime, 1.5 seconds; moveSpeed 4 over moveSpeedFixed
            // 2 would halve it to 0.75.
            jumpTimer += Time.deltaTime * moveSpeed / moveSpeedFixed;
            transform.position = Vector3.Lerp(posStart, posEnd, MathX.Clamp01(jumpTimer / jumpTime));
            if (jumpTimer >= jumpTime)
            {
                // _isJump stays set, so the next frame replays the leap from posStart.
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
