using Surf.Engine;

namespace Surf.Game;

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
        if (other.gameObject.tag == "Player") Recycle();
    }
}
