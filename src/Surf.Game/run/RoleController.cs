using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>Drives the surfer: rides forward, steers inside the lane, jumps with its contact volume off,
/// rides the ready approach, writes the animation parameters and runs the power-up timers.</summary>
public sealed partial class RoleController : Component
{
    /// <summary>The scene's RoleController; asking in a scene without one throws, naming it.</summary>
    public static RoleController Instance => Session.Current.Get<RoleController>();
    /// <summary>The scene's RoleController, or null where it may lawfully be missing (no surfer between runs).</summary>
    public static RoleController? InstanceOrNull => Session.Current.Find<RoleController>();

    /// <summary>1 = vibration on; any other value off.</summary>
    public static int zhenflag { get => Session.Current.Run.zhenflag; set => Session.Current.Run.zhenflag = value; }

    // Tuning, set on each surfer template.
    public int MoveVSpeed = 10;
    public int ReadyMoveVSpeed = 30;
    public float MoveHSpeed = 7f;
    /// <summary>
    /// Half the lane width, measured from X = 0.
    /// </summary>
    public float EdgeX = 9f;

    public bool _isCanPlay;
    public bool _isPlayReady;
    public Action? PlayReadyAnimEndCall;
    public Action? actRoleDead;
    public bool isDeadState;
    /// <summary>Airborne. Set only through <see cref="Airborne"/>, so the run's jump flag can never disagree with it.</summary>
    public bool _isFly;
    public bool jumpleft, jumpright;
    public bool _isPalyWalk, _isPlayLeft, _isPlayRight, _isIdle;
    public bool run, left_H, right_H;
    public bool _isHeadReverse;
    public bool isFastState;
    public float _speedCount = 1f;
    /// <summary>The run's pace at this point of the difficulty curve (1 the base ride speed); the fast state's
    /// <see cref="_speedCount"/> multiplies it.</summary>
    public float paceFactor = 1f;
    public float _timeFastCount;
    public float addscoretime;
    public float _timeReverseCount;
    public bool mabiflag;
    public float mabitime;
    public GameObject? mabixg;
    public SurfComp? currentSurf;
    public Animator? _anim;
    public Collider? currentCollider;
    public GameObject? yuneff;

    protected override void Awake()
    {
        Session.Current.Register(this);
        // The paralysis sparks are spawned on the surfer during a run.
        transform.ReserveChildren(transform.childCount + 4);
        _anim = GetComponent<Animator>();
        currentCollider = GetComponent<Collider>();
        if (yuneff == null)
        {
            var template = World.Current.Resources.Load<GameObject>("Effects/Fx/Fx_xuanyun");
            if (template != null)
            {
                // Over the head, and hidden until the steering is reversed.
                yuneff = GameObject.Spawn(template, transform, new Vector3(0, 1.5f, 0), Vector3.One);
                yuneff.SetActive(false);
            }
        }
    }

    protected override void OnDestroy()
    {
        Session.CurrentOrNull?.Unregister(this);
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        float h = mabiflag ? MoveHSpeed / 2f : MoveHSpeed;

        if (_isCanPlay)
        {
            var p = transform.localPosition;
            bool steerRight = (_isPlayRight && !_isHeadReverse) || (_isPlayLeft && _isHeadReverse);
            bool steerLeft = (_isPlayLeft && !_isHeadReverse) || (_isPlayRight && _isHeadReverse);
            if (p.X < EdgeX && steerRight) p.X += h * dt;
            else if (p.X > -EdgeX && steerLeft) p.X -= h * dt;
            p.Z += _speedCount * paceFactor * MoveVSpeed * dt;
            transform.localPosition = p;

            if (currentCollider != null) currentCollider.enabled = !_isFly;

            if (_isFly)
            {
                p = transform.localPosition;
                if (jumpright && p.X < EdgeX)
                {
                    p.X += h * dt;
                    p.Z += _speedCount * paceFactor * MoveVSpeed * dt;
                }
                else if (jumpleft && p.X > -EdgeX)
                {
                    p.X -= h * dt;
                    p.Z += _speedCount * paceFactor * MoveVSpeed * dt;
                }
                transform.localPosition = p;
            }
        }

        if (_isPlayReady)
        {
            var p = transform.localPosition;
            p.Z -= ReadyMoveVSpeed * dt;
            transform.localPosition = p;
            if (p.Z <= -10f)
            {
                _isPlayReady = false;
                transform.localRotation = Quaternion.Identity;
                PlayReadyAnimEndCall?.Invoke();
            }
        }

        RunFastTimer(dt);
        RunReverseTimer(dt);
        RunParalysisTimer(dt);

    }

    /// <summary>The trick at the step's input point; false when the ride takes none now.</summary>
    internal bool ApplyTrick()
    {
        if (!_isCanPlay || GameController.isGamePause) return false;
        PlayJump();
        EffLayer.instance.addmozhi();
        return true;
    }

    protected override void LateUpdate()
    {
        if (yuneff == null) return;
        // Hides the effect after a wipe-out even if the reversal is still counting down.
        bool show = (_isCanPlay || _isPlayReady) && _isHeadReverse;
        if (yuneff.activeSelf != show) yuneff.SetActive(show);
    }

    /// <summary>The surfer's airborne flag and the run's <see cref="GameController.isJumpState"/> are one fact:
    /// every posture that lands the surfer (walk, steer, idle, death, a new run) clears both.</summary>
    bool Airborne
    {
        set
        {
            _isFly = value;
            GameController.isJumpState = value;
        }
    }

    /// <summary>
    /// The animator sees flag changes only through this call, so code that sets a posture flag
    /// calls it afterwards.
    /// </summary>
    public void setAnimatorParams()
    {
        if (_anim == null) return;
        _anim.SetBool("walk", _isPalyWalk);
        _anim.SetBool("right", _isPlayRight);
        _anim.SetBool("left", _isPlayLeft);
        _anim.SetBool("dead", isDeadState);
        _anim.SetBool("idle", _isIdle);
        _anim.SetBool("fly", _isFly);
        _anim.SetBool("left_H", left_H);
        _anim.SetBool("right_H", right_H);
        _anim.SetBool("run", run);
    }

    /// <summary>
    /// The neutral riding posture, used at the start, on releasing a steer and on landing.
    /// </summary>
    public void PlayWalk()
    {
        _isPalyWalk = true;
        Airborne = false;
        _isPlayRight = _isPlayLeft = _isIdle = left_H = right_H = false;
        // Sampled at this moment: a fast state that begins later shows in the animation at the
        // next posture change.
        run = isFastState;
        setAnimatorParams();
        jumpleft = jumpright = false;
    }

    public void PlayLeft()
    {
        _isPlayLeft = true;
        Airborne = false;
        _isPlayRight = _isPalyWalk = _isIdle = right_H = run = false;
        left_H = isFastState;
        setAnimatorParams();
    }

    public void PlayRight()
    {
        _isPlayRight = true;
        Airborne = false;
        _isPlayLeft = _isPalyWalk = _isIdle = left_H = run = false;
        right_H = isFastState;
        setAnimatorParams();
    }

    /// <summary>
    /// Leaves the posture and the airborne flag alone, so the jump goes on. Reversed steering does
    /// not apply to this drift.
    /// </summary>
    public void PlayLeftj()
    {
        jumpleft = true;
        jumpright = false;
    }

    public void PlayRightj()
    {
        jumpright = true;
        jumpleft = false;
    }

    public void PlayJump()
    {
        Airborne = true;
        // Clearing the steering flags stops a held steer from carrying into the air; a new press
        // picks the drift.
        _isPalyWalk = _isPlayLeft = _isPlayRight = _isIdle = left_H = right_H = run = false;
        setAnimatorParams();
        jumpleft = jumpright = false;
        if (zhenflag == 1) World.Current.Device.Vibrate();
    }

    /// <summary>Called by the end of the model's "fly" clip.</summary>
    public void onJumpEnd()
    {
        PlayWalk();
    }

    public void PlayIdle()
    {
        _isIdle = true;
        Airborne = false;
        _isPalyWalk = _isPlayLeft = _isPlayRight = left_H = right_H = run = false;
        setAnimatorParams();
    }

    /// <summary>
    /// Clears the postures but does not set isDeadState; the deadly contact does that.
    /// </summary>
    public void PlayDeath()
    {
        Airborne = false;
        _isIdle = _isPalyWalk = _isPlayLeft = _isPlayRight = left_H = right_H = run = false;
        setAnimatorParams();
        if (zhenflag == 1) World.Current.Device.Vibrate();
    }

    /// <summary>Called by the end of the model's "dead" clip.</summary>
    public void onDeadEnd()
    {
        // From here the run's Phase no longer reports Dead.
        isDeadState = false;
        recoverFastState();
        AudioManager.Instance.PlayShort(AudioManager.AudioType.luoshui);
    }

    public void PlayReadyAnim()
    {
        var p = transform.localPosition;
        transform.localPosition = new Vector3(p.X, p.Y, 60f);
        transform.localRotation = MathX.Euler(0, 180f, 0);
        _isPalyWalk = true;
        Airborne = false;
        jumpleft = jumpright = false;
        isDeadState = false;
        _isPlayReady = true;
        setAnimatorParams();
        UIPlayPanel.instance.setbutvisible(false);
    }

    public void Play()
    {
        _isCanPlay = true;
        PlayWalk();
    }

    /// <summary>
    /// Keeps the current position, so a revived surfer goes on from where it fell.
    /// </summary>
    public void Play2()
    {
        _isCanPlay = true;
        PlayWalk();
    }

    public void ResetRolePos()
    {
        var p = transform.localPosition;
        // Height is kept. Z must return to 0 because the run reads its distance from it.
        transform.localPosition = new Vector3(0, p.Y, 0);
    }
}
