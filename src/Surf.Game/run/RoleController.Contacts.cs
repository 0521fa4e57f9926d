using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>Touching an obstacle (which says what that does), and the states touches start: the wipe-out,
/// and the timed fast, reversal and paralysis.</summary>
public sealed partial class RoleController
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!_isCanPlay) return;
        var block = other.gameObject.GetComponent<BlockBase>();
        if (block == null)
        {
            block = other.transform.parent?.gameObject.GetComponent<BlockBase>();
            if (block == null) return;
            Log.Info($"----------ItemID={block.ID}_____BlockType{block.BlockType}");
        }

        // What the touch does is the obstacle's own (its kind's touch rule).
        block.TouchedBy(this);
        setAnimatorParams();
    }

    /// <summary>A deadly touch: the run ends, unless the surfer is fast or the run is in test mode.</summary>
    public void WipeOut(BlockBase block)
    {
        if (GameController.HasInstance && GameController.Instance.isTestMode) return;
        if (isFastState) return;
        _isPalyWalk = false;
        isDeadState = true;
        Airborne = false;
        jumpleft = jumpright = false;
        actRoleDead?.Invoke();
        _isCanPlay = false;
        recoverFastState();
        UISettingPanel.callmonitor(4, block.ID, 1);
        AudioManager.Instance.PlayShort(AudioManager.AudioType.siwang);
    }

    /// <summary>Points for a ramp with surfer <paramref name="r"/> and board <paramref name="s"/>; doubled when fast.</summary>
    public static int RampBonus(int r, int s, bool fast)
    {
        // The board ranges do not overlap, so at most one board bonus applies. Surfer 3 with board
        // 25 gets 100 + 20 + 10 = 130, or 260 when fast; boards 13 to 23 and 30 to 34 add none.
        int points = 100;
        if (r is 2 or 3 or 4) points += 20;
        if (s is >= 1 and <= 12) points += 10;
        if (s is >= 24 and <= 29) points += 10;
        if (s >= 35) points += 50;
        return fast ? points * 2 : points;
    }

    /// <summary>Points for a score pickup with surfer <paramref name="r"/> and board <paramref name="s"/>; doubled when fast.</summary>
    public static int ScorePickupBonus(int r, int s, bool fast)
    {
        // Favours other surfers and boards than RampBonus. Surfer 4 with board 32 gets 50 + 10 +
        // 15 = 75, or 150 when fast.
        int points = 50;
        if (r is 1 or 3 or 4) points += 10;
        if (s is >= 13 and <= 23) points += 5;
        if (s is >= 30 and <= 34) points += 15;
        if (s >= 35) points += 25;
        return fast ? points * 2 : points;
    }

    public void PlayFast()
    {
        if (!isFastState)
        {
            isFastState = true;
            // Each fast state counts its own fifths of a second: what the last one left over is no part of it.
            addscoretime = 0f;
            _speedCount = 1.5f;
            if (zhenflag == 1) World.Current.Device.Vibrate();
        }
        _timeFastCount = 5f;
        if (GameController.currentRoleNumber == 3) _timeFastCount += 5f;
        if (GameController.currentSurfNumber >= 35) _timeFastCount += 2.5f;
        EffLayer.instance.addsuduxian();
    }

    public void recoverFastState()
    {
        if (!isFastState) return;
        _speedCount = 1f;
        _timeFastCount = 0f;
        isFastState = false;
        EffLayer.instance.delsuduxian();
    }

    /// <summary>
    /// A count of zero means idle: neither branch runs.
    /// </summary>
    void RunFastTimer(float dt)
    {
        if (_timeFastCount > 0f)
        {
            _timeFastCount -= dt;
            addscoretime += dt;
            // Pays 14 points when more than 0.2 s has built up, then drops the remainder. With
            // 0.03 s frames that is on the seventh frame, at 0.21 s.
            if (addscoretime > 0.2f)
            {
                addscoretime = 0f;
                GameController.addScore += 14;
            }
            // Lets the camera start easing forward half a second before the speed drops.
            if (_timeFastCount < 0.5f) MainCamController.jiasuflag = false;
        }
        if (_timeFastCount < 0f)
        {
            _timeFastCount = 0f;
            recoverFastState();
        }
    }

    public void setHeadReverse(BlockBase block)
    {
        block.Recycle();
        // A second pickup restarts the 5 s instead of extending them. Update swaps the steering
        // sides while the flag is on, and LateUpdate shows the effect over the head.
        _timeReverseCount = 5f;
        _isHeadReverse = true;
    }

    public void recoverHeadReverseState() => _isHeadReverse = false;

    void RunReverseTimer(float dt)
    {
        if (_timeReverseCount > 0f) _timeReverseCount -= dt;
        if (_timeReverseCount < 0f)
        {
            _timeReverseCount = 0f;
            recoverHeadReverseState();
        }
    }

    public void mabi()
    {
        // The sparks are spawned on the first contact; another contact during paralysis just
        // restarts the 5 s below.
        if (!mabiflag)
        {
            mabiflag = true;
            var template = World.Current.Resources.Load<GameObject>("Ferro/Fx_Light");
            if (template != null)
            {
                mabixg = GameObject.Spawn(template, transform, Vector3.Zero, Vector3.One);
            }
        }
        mabitime = 5f;
    }

    void RunParalysisTimer(float dt)
    {
        // Here the flag, not a zero count, marks the idle state. While it is set, Update halves
        // the sideways speed.
        if (!mabiflag) return;
        mabitime -= dt;
        if (mabitime < 0f)
        {
            mabiflag = false;
            GameObject.Destroy(mabixg);
            mabixg = null;
        }
    }
}
