using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>An obstacle's sort of touch, as its row names it (what touching it does is the row's <see cref="TouchRule"/>).</summary>
public enum BlockType { Death = 0, Money = 1, FlyEffect = 2, FastEffect = 3, HeadReverse = 4, HeadReverse1 = 5, zhangyu = 6, dianman = 7 }

public enum BirdType { Fly = 0, Bomb = 1 }

/// <summary>Base of every obstacle. Copies live in the pool and are never destroyed: they are placed,
/// recycle themselves once the camera has passed them, and are placed again.</summary>
public class BlockBase : Component
{
    ObstacleKind? _kind;
    public bool _isActive;
    public Transform? TransCam;
    // Where this copy sits in its pool (none for a template), which is told when it is placed or put away.
    internal BlockManager? _pool;
    internal int _poolIndex = -1;

    public bool IsActive => _isActive;

    /// <summary>Its row in the kinds table, given to the template when it is made (copies share it).</summary>
    public ObstacleKind Kind
    {
        get => _kind ?? throw new InvalidOperationException($"obstacle \"{gameObject.name}\" has no kind: make its template through its row's builder");
        internal set => _kind = value;
    }

    public int ID => Kind.Id;
    public BlockType BlockType => Kind.Type;

    /// <summary>The surfer touched this obstacle: what that does is its kind's.</summary>
    public void TouchedBy(RoleController surfer) => Kind.Touch!.TouchedBy(surfer, this);

    // The height the copy is made at: each placement starts from it, not from where its last use left it.
    float _startY = float.NaN;
    int _placedInFrame = -1;

    protected sealed override void Awake()
    {
        _startY = transform.position.Y;
        TransCam = World.Current.Find("Cameras/MainCamera")?.transform;
        OnAwake();
    }

    protected sealed override void Start() => OnStart();

    protected sealed override void LateUpdate()
    {
        if (!_isActive) return;
        // Placed in this frame: it moves from the next, as a new copy (started next frame) does, whichever place
        // the copy holds in the world's lists.
        if (_placedInFrame == World.Current.frameCount) return;
        OnLateUpdate();
        if (!GameController.isGamePause && TransCam != null && TransCam.position.Z >= transform.position.Z) Recycle();
    }

    public virtual void OnAwake() { }
    public virtual void OnLateUpdate() { }
    public virtual void OnRecycle() { }
    public virtual void OnStart() { }

    public void Recycle()
    {
        OnRecycle();
        SetActiveState(false);
    }

    public void SetActiveState(bool isActive)
    {
        _isActive = isActive;
        _pool?.NotePlaced(this, isActive);
        gameObject.SetActive(isActive);
    }

    public void SetStartPos(float pos_x, float pos_Z)
    {
        var p = transform.position;
        float y = float.IsNaN(_startY) ? p.Y : _startY;
        transform.position = new Vector3(pos_x, y, pos_Z);
        _placedInFrame = World.HasCurrent ? World.Current.frameCount : -1;
        SetActiveState(true);
    }

    public void SetLocalRotationY(int degree) => transform.localRotation = MathX.Euler(0, degree, 0);

    public void SetLocalScale(float scale) => transform.localScale = new Vector3(scale);

    /// <summary>The hit effect, left on the sea where the obstacle was for 2.5 seconds.</summary>
    public void addmozhi()
    {
        var template = World.Current.Resources.Load<GameObject>("Effects/Fx/Fx_daoju_hit");
        if (template == null) return;
        var fx = GameObject.Spawn(template, transform.parent, transform.localPosition, Vector3.One);
        GameObject.Destroy(fx, 2.5f);
    }

    /// <summary>Which of two overlapping obstacles gives way: the lower order is recycled.</summary>
    public static int OverlapOrder(int id) => ObstacleKinds.Standard.Get(id).OverlapRank;

    protected override void OnTriggerEnter(Collider other)
    {
        var otherBlock = other.gameObject.GetComponent<BlockBase>();
        if (otherBlock != null && otherBlock._isActive && _isActive && otherBlock.Kind.OverlapRank < Kind.OverlapRank)
            otherBlock.Recycle();
        OnTouched(other);
    }

    /// <summary>Another volume entered this obstacle's volume (the surfer, or another obstacle).</summary>
    protected virtual void OnTouched(Collider other) { }

    protected Animator? FindAnimator() => GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);
}
