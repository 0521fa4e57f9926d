/*
 * Lies where it was placed until a collider tagged Player enters it, then copies the surfer's
 * position each frame with a small offset. OnTouched sets isAttack, OnLateUpdate acts on it, and
 * OnRecycle clears it.
 */
using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>A starfish that sticks to the surfer's head once touched.</summary>
public sealed class Block_Star : BlockBase
{
    bool isAttack;
    Animator? animC;

    public bool IsFollowing => isAttack;

    public override void OnAwake() => animC = FindAnimator();

    protected override void OnTouched(Collider other)
    {
        if (other.gameObject.tag != "Player") return;
        animC?.SetBool("IsAttack", true);
        transform.rotation = MathX.Euler(90f, 0, 0);
        transform.localScale = Vector3.One;
        isAttack = true;
    }

    public override void OnLateUpdate()
    {
        if (!isAttack) return;
        var surfer = RoleController.InstanceOrNull;
        if (surfer == null) return;
        var sp = surfer.transform.position;
        // BlockBase compares the camera with this new position right afterwards, so following also
        // postpones recycling.
        transform.position = new Vector3(sp.X, sp.Y + 1.2f, sp.Z + 0.1f);
    }

    public override void OnRecycle()
    {
        // SetStartPos restores neither rotation nor scale, so the touched pose must be undone
        // here.
        transform.rotation = Quaternion.Identity;
        transform.position = Vector3.Zero;
        transform.localScale = Vector3.One;
        animC?.SetBool("IsAttack", false);
        isAttack = false;
    }
}
