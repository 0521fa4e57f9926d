using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>A shark that swims at the surfer and lunges when close.</summary>
public sealed class Block_Shark : BlockBase
{
    Animator? _animC;

    public override void OnAwake() => _animC = FindAnimator();

    public override void OnLateUpdate()
    {
        if (!GameController.isGameStart) return;
        var surfer = RoleController.InstanceOrNull;
        if (surfer == null) return;
        var p = transform.position;
        if (p.Z - surfer.transform.position.Z <= 30f) _animC?.SetBool("IsAttack", true);
        transform.position = new Vector3(p.X, p.Y, p.Z - 70f * Time.deltaTime);
    }

    /// <summary>Called by the end of the attack clip.</summary>
    public void onJumpEnd() => _animC?.SetBool("IsAttack", false);

    public override void OnRecycle() => _animC?.SetBool("IsAttack", false);
}
