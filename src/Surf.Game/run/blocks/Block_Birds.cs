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
        var surfer = RoleController.InstanceOrNull;
        if (surfer == null) return;
        float d = transform.position.Z - surfer.transform.position.Z;
        if (d > 0f && d <= attackDelta) animC?.SetBool("IsAttack", true);
    }

    /// <summary>Called by the end of the attack clip.</summary>
    public void onAttackEnd()
    {
        if (_bombTrans == null) return;
        // The bomb lets go where the swoop has brought the bird's body, even in a run nobody draws.
        animC?.PoseBones();
        if (BlockManager.Instance.GetBlockByTypeID(ObstacleKinds.BombId) is Block_Bomb bomb) bomb.PlayDrop(_bombTrans.position);
        // The bomb it carried is the one now falling.
        _bombTrans.gameObject.SetActive(false);
    }

    public override void OnRecycle()
    {
        animC?.SetBool("IsAttack", false);
        _bombTrans?.gameObject.SetActive(true);
    }
}
