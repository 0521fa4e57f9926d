using Surf.Engine;

namespace Surf.Game;

/// <summary>What touching an obstacle does to the surfer. Each kind names its rule in its row; the surfer
/// only asks the obstacle it touched (<see cref="BlockBase.TouchedBy"/>).</summary>
public abstract class TouchRule
{
    public abstract void TouchedBy(RoleController surfer, BlockBase block);

    /// <summary>Ends the run, unless fast or in test mode.</summary>
    public static readonly TouchRule WipeOut = new WipeOutTouch();
    /// <summary>+10 money.</summary>
    public static readonly TouchRule Coin = new CoinTouch();
    /// <summary>A jump, bonus points and +20 power.</summary>
    public static readonly TouchRule Ramp = new RampTouch();
    /// <summary>Fills the power gauge; the bottle is taken.</summary>
    public static readonly TouchRule Power = new PowerTouch();
    /// <summary>Bonus points; the gem is taken.</summary>
    public static readonly TouchRule Points = new PointsTouch();
    /// <summary>Reverses the steering for 5 seconds; the shell is taken.</summary>
    public static readonly TouchRule Dizzy = new DizzyTouch();
    /// <summary>Ink over the screen.</summary>
    public static readonly TouchRule Ink = new InkTouch();
    /// <summary>Paralysis: half the sideways speed for 5 seconds.</summary>
    public static readonly TouchRule Sting = new StingTouch();
    /// <summary>Nothing happens.</summary>
    public static readonly TouchRule Nothing = new NothingTouch();

    sealed class WipeOutTouch : TouchRule
    {
        public override void TouchedBy(RoleController surfer, BlockBase block) => surfer.WipeOut(block);
    }

    sealed class CoinTouch : TouchRule
    {
        public override void TouchedBy(RoleController surfer, BlockBase block)
        {
            // A watched run's coins are nobody's.
            if (!RunWatch.IsOn) GameController.money += 10;
            block.addmozhi();
            AudioManager.Instance.PlayShort(AudioManager.Coin, 0.7f);
        }
    }

    sealed class RampTouch : TouchRule
    {
        public override void TouchedBy(RoleController surfer, BlockBase block)
        {
            if (surfer._isFly || surfer.isDeadState) return;
            int s = GameController.currentSurfNumber;
            GameController.addScore += RoleController.RampBonus(GameController.currentRoleNumber, s, surfer.isFastState);
            if (GameController.powerPercent < 100f) GameController.powerPercent += 20f;
            Log.Error($"renid={s}tiaofen={GameController.addScore}");
            surfer.PlayJump();
            AudioManager.Instance.PlayShort(AudioManager.Jump);
        }
    }

    sealed class PowerTouch : TouchRule
    {
        public override void TouchedBy(RoleController surfer, BlockBase block)
        {
            if (GameController.powerPercent < 100f) GameController.powerPercent = 100f;
            block.addmozhi();
            block.Recycle();
            AudioManager.Instance.PlayShort(AudioManager.AudioType.shiqudaoju);
        }
    }

    sealed class PointsTouch : TouchRule
    {
        public override void TouchedBy(RoleController surfer, BlockBase block)
        {
            int s = GameController.currentSurfNumber;
            GameController.addScore += RoleController.ScorePickupBonus(GameController.currentRoleNumber, s, surfer.isFastState);
            Log.Error($"renid={s}fen={GameController.addScore}");
            block.addmozhi();
            block.Recycle();
            AudioManager.Instance.PlayShort(AudioManager.AudioType.shiqudaoju);
        }
    }

    sealed class DizzyTouch : TouchRule
    {
        public override void TouchedBy(RoleController surfer, BlockBase block)
        {
            surfer.setHeadReverse(block);
            UISettingPanel.callmonitor(4, block.ID, 1);
        }
    }

    sealed class InkTouch : TouchRule
    {
        public override void TouchedBy(RoleController surfer, BlockBase block)
        {
            EffLayer.instance.addmozhi();
            AudioManager.Instance.PlayShort(AudioManager.Hit);
        }
    }

    sealed class StingTouch : TouchRule
    {
        public override void TouchedBy(RoleController surfer, BlockBase block) => surfer.mabi();
    }

    sealed class NothingTouch : TouchRule
    {
        public override void TouchedBy(RoleController surfer, BlockBase block) { }
    }
}
