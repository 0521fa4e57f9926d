using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>A ring of water strips laid end to end: each strip that falls far enough behind the surfer
/// jumps ahead of the frontmost one, so the sea never ends.</summary>
public sealed class WaterManager : Component
{
    /// <summary>The scene's WaterManager; asking in a scene without one throws, naming it.</summary>
    public static WaterManager Instance => Session.Current.Get<WaterManager>();

    public WaterController[] _waterPoolArr = Array.Empty<WaterController>();
    public bool isInited;

    protected override void Awake()
    {
        Session.Current.Register(this);
        var strips = new List<WaterController>();
        for (int i = 0; i < transform.childCount; i++)
        {
            var w = transform.GetChild(i).gameObject.GetComponent<WaterController>();
            if (w != null) strips.Add(w);
        }
        _waterPoolArr = strips.ToArray();
        RessetwaterPos();
        for (int i = 0; i < _waterPoolArr.Length; i++)
        {
            _waterPoolArr[i]._waterId = i;
            _waterPoolArr[i]._trans_UpWater = _waterPoolArr[i == 0 ? _waterPoolArr.Length - 1 : i - 1].transform;
        }
        isInited = true;
    }

    public void SetWaterMoveState(bool isCanMove)
    {
        foreach (var w in _waterPoolArr) w._isCanMove = isCanMove;
    }

    public void RessetwaterPos()
    {
        for (int i = 0; i < _waterPoolArr.Length; i++)
            _waterPoolArr[i].transform.position = new Vector3(0, 0, 2 * i * _waterPoolArr[i].waterWide);
    }
}

/// <summary>One strip of the sea.</summary>
public sealed class WaterController : Component
{
    public float waterWide = 50f;
    public bool _isCanMove = true;
    public int _waterId;
    public Transform? _trans_UpWater;

    // Each patch's fine and coarse renderers, in the same order.
    MeshRenderer[] _fine = Array.Empty<MeshRenderer>(), _coarse = Array.Empty<MeshRenderer>();

    protected override void Start()
    {
        var found = new List<MeshRenderer>();
        gameObject.GetComponentsInChildren(found);
        _fine = found.Where(r => SceneryTemplates.IsFineWater(r.mesh)).ToArray();
        _coarse = found.Where(r => SceneryTemplates.IsFarWater(r.mesh)).ToArray();
        if (_fine.Length != _coarse.Length) throw new InvalidOperationException($"strip '{name}' has {_fine.Length} fine and {_coarse.Length} coarse patches");
    }

    protected override void LateUpdate()
    {
        ChoosePatchDetail();
        var surfer = GameController.HasInstance ? GameController.Instance._roleController : null;
        if (surfer == null || !WaterManager.Instance.isInited || !_isCanMove || _trans_UpWater == null) return;
        var p = transform.position;
        if (surfer.transform.position.Z - p.Z >= 1.5f * waterWide)
            transform.position = new Vector3(p.X, p.Y, _trans_UpWater.position.Z + 2 * waterWide);
    }

    /// <summary>Rows of patches far ahead of the camera, in the haze, draw with the coarser grid.</summary>
    void ChoosePatchDetail()
    {
        var cam = Camera.main;
        if (cam == null) return;
        // The patches sit straight under the strip, which is neither turned nor scaled: along z, a patch is
        // the strip's z plus its own.
        float ahead = transform.position.Z - SceneryTemplates.PatchLength / 2 - cam.transform.position.Z;
        for (int i = 0; i < _fine.Length; i++)
        {
            bool far = ahead + _fine[i].transform.localPosition.Z >= SceneryTemplates.FarWaterDistance;
            if (_coarse[i].enabled == far) continue;
            _coarse[i].enabled = far;
            _fine[i].enabled = !far;
        }
    }
}

/// <summary>The background: stays a fixed distance ahead of the surfer while the run runs.</summary>
public sealed class BGMove : Component
{
    public float offZ = 260f;

    /// <summary>Back ahead of the start of the sea, for the menu and the next run.</summary>
    public void ResetPos()
    {
        var p = transform.position;
        transform.position = new Vector3(p.X, p.Y, offZ);
    }

    protected override void LateUpdate()
    {
        if (!GameController.isGameStart) return;
        var surfer = GameController.HasInstance ? GameController.Instance._roleController : null;
        if (surfer == null) return;
        var p = transform.position;
        transform.position = new Vector3(p.X, p.Y, surfer.transform.position.Z + offZ);
    }
}
