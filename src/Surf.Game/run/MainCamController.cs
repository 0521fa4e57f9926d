using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The follow camera: behind the surfer at a fixed height, tracking its sideways position
/// exactly, easing 5 units further back in the fast state. Holds a ready pose before a run.</summary>
public sealed class MainCamController : Component
{
    public static bool jiasuflag { get => Session.Current.Run.jiasuflag; set => Session.Current.Run.jiasuflag = value; }

    public Vector3 camReadyPos = new(0, 1, 0);
    public Vector3 camReadyAngles = Vector3.Zero;
    public Vector3 camPos0;
    public Vector3 camQuat0;
    public float roleY;
    public float offZ;
    public float roleX, roleZ;
    public float smooth = 2f;
    public Vector3 lapos = Vector3.Zero;

    // The alternating shake counted while fast; kept off the camera (the screen shake lives in the backend).
    public int zhendelay;
    public float zhenfu = 0.015f;

    protected override void Awake()
    {
        camPos0 = transform.localPosition;
        camQuat0 = transform.localEulerAngles;
        roleY = transform.position.Y;
        offZ = Screen.width < 1500 ? 11f : 9.5f;
    }

    public void SetReadyCam()
    {
        transform.localPosition = camReadyPos;
        transform.localEulerAngles = camReadyAngles;
    }

    public void ResetCam()
    {
        transform.localPosition = camPos0;
        transform.localEulerAngles = camQuat0;
        // A run that ended in the fast state leaves no extra distance for the next one.
        lapos = Vector3.Zero;
    }

    protected override void LateUpdate()
    {
        if (!GameController.isGameStart) return;
        var surfer = GameController.HasInstance ? GameController.Instance._roleController : null;
        if (surfer == null) return;
        var sp = surfer.transform.position;
        roleZ = sp.Z;
        roleX = sp.X;
        var target = jiasuflag ? new Vector3(0, 0, -5f) : Vector3.Zero;
        if (jiasuflag) zhendelay++;
        lapos = Vector3.Lerp(lapos, target, MathF.Min(1f, Time.deltaTime * smooth));
        transform.position = new Vector3(roleX, roleY, roleZ - offZ) + lapos;
    }
}
