/*
 * Moves an obstacle back and forth along x, turning it to face its new direction whenever a frame
 * begins at or beyond a limit.
 */
using Surf.Engine;

namespace Surf.Game;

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
            head = (short)(type == 1 ? 2 : 1);
        }
        else if (p.X >= XMax)
        {
            transform.rotation = MathX.Euler(0, -90f, 0);
            head = -1;
        }
        // A step can overshoot a limit; the next frame turns it back. At 0.02 seconds a frame,
        // head -1 moves it by -0.4.
        p.X += Time.deltaTime * WSpeed * head;
        transform.position = p;
    }
}
