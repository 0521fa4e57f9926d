using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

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
        if (p.Y > -5f) transform.position = new Vector3(p.X, p.Y - dropSpeed * Time.deltaTime, p.Z);
    }

    public void PlayDrop(Vector3 startPos)
    {
        transform.position = startPos;
        _isPlayDrop = true;
        SetActiveState(true);
    }

    public override void OnRecycle() => _isPlayDrop = false;

    public bool IsDropping => _isPlayDrop;
}
