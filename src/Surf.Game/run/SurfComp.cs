/*
 * Copies the local pose of the parent's Bip001 bones onto the bones of the same names under this
 * object, so the board follows the surfer's skeleton. Awake finds both pairs; addeff hangs the
 * wake and jets on this object's own prop bone, so it does nothing before that bone is found.
 * LateUpdate then writes foam into the renderer's ripple buffer and switches the effects by the
 * surfer's state. With no surfer the bones are still copied, but foam and effects stay as they
 * were.
 */
using System.Globalization;
using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>Makes the board ride with the surfer's animated skeleton and carries its wake and spray jets.</summary>
public sealed class SurfComp : Component
{
    public Transform? transBipRoot, transPropRoot, transBip, transProp;
    public GameObject? efflang, effpen0, effpen1;

    protected override void Awake()
    {
        transBipRoot = transform.parent?.Find("Bip001");
        transPropRoot = transBipRoot?.Find("Bip001 Prop1");
        transBip = transform.Find("Bip001");
        transProp = transBip?.Find("Bip001 Prop1");
    }

    /// <summary>
    /// The index picks a row of thinglockmsgList; an index outside the list attaches nothing.
    /// </summary>
    public void addeff(int idx)
    {
        var rows = GameController.Instance.sectionManager?.thinglockmsgList;
        if (rows == null || idx < 0 || idx >= rows.Count || transProp == null) return;
        var row = rows[idx];
        var res = World.Current.Resources;

        efflang = Attach(res.Load<GameObject>("Effects/Fx/Fx_Langhua"), new Vector3(0.5f, 0, 0), new Vector3(0, 90, -90));
        var jet = ParseJet(row.penpos);
        effpen0 = Attach(res.Load<GameObject>("Effects/Fx/Fx_Penshe"), jet, new Vector3(0, -90, -90));
        // The second jet mirrors the first across Y: a penpos of "1,2,3" puts them at (1, 2, 3)
        // and (1, -2, 3).
        if (row.pennum >= 2)
            effpen1 = Attach(res.Load<GameObject>("Effects/Fx/Fx_Penshe"), new Vector3(jet.X, -jet.Y, jet.Z), new Vector3(0, -90, -90));
    }

    float _foamClock;
    int _foamNext;

    /// <summary>Leaves a trail of foam points on the water where the board cuts it, fading behind.</summary>
    void MarkFoam(RoleController surfer)
    {
        var ripples = World.Current.Render.Ripples;
        bool onWater = (surfer._isCanPlay || surfer._isPlayReady) && !GameController.isJumpState;
        _foamClock += Time.deltaTime;
        // The clock also runs off the water, so a landing after 0.12 s or more in the air leaves a
        // point at once.
        if (_foamClock >= 0.12f && onWater)
        {
            _foamClock = 0f;
            var p = surfer.transform.position;
            // W is the point's strength, and zero or less means the slot is spent.
            ripples[_foamNext] = new Vector4(p.X, 0, p.Z, surfer.isFastState ? 1.6f : 1f);
            _foamNext = (_foamNext + 1) % ripples.Length;
        }
        // Strength falls by 0.9 a second: a normal point lasts about 1.1 s, a fast one about 1.8
        // s.
        float fade = Time.deltaTime * 0.9f;
        for (int i = 0; i < ripples.Length; i++)
            if (ripples[i].W > 0) ripples[i].W = MathF.Max(0, ripples[i].W - fade);
    }

    /// <summary>"x,y,z" as a position; any other number of parts is the origin.</summary>
    public static Vector3 ParseJet(string? penpos)
    {
        var parts = (penpos ?? "").Split(',');
        if (parts.Length != 3) return Vector3.Zero;
        // A part that is no number counts as 0, so "1,x,3" gives (1, 0, 3).
        float P(string s) => float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0f;
        return new Vector3(P(parts[0]), P(parts[1]), P(parts[2]));
    }

    GameObject? Attach(GameObject? template, Vector3 position, Vector3 euler)
    {
        if (template == null) return null;
        return GameObject.Spawn(template, transProp, position, Vector3.One, MathX.Euler(euler));
    }

    protected override void LateUpdate()
    {
        if (transBip != null && transBipRoot != null)
        {
            transBip.localPosition = transBipRoot.localPosition;
            transBip.localRotation = transBipRoot.localRotation;
        }
        if (transProp != null && transPropRoot != null)
        {
            transProp.localPosition = transPropRoot.localPosition;
            transProp.localRotation = transPropRoot.localRotation;
        }

        var surfer = RoleController.InstanceOrNull;
        if (surfer == null) return;
        MarkFoam(surfer);
        if (efflang != null)
        {
            bool show = (surfer._isCanPlay || surfer._isPlayReady) && !GameController.isJumpState;
            if (efflang.activeSelf != show) efflang.SetActive(show);
            if (show)
            {
                float scale = surfer.isFastState ? 2f : 1f;
                if (efflang.transform.localScale.X != scale) efflang.transform.localScale = new Vector3(scale);
            }
        }
        // Unlike the wake, the jets stay off in the ready ride and do not stop for a jump.
        bool jets = surfer._isCanPlay && surfer.isFastState;
        if (effpen0 != null && effpen0.activeSelf != jets) effpen0.SetActive(jets);
        if (effpen1 != null && effpen1.activeSelf != jets) effpen1.SetActive(jets);
    }
}
