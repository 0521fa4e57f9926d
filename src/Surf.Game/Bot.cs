using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>Plays the game by what a player can see: it looks at the obstacles ahead, steers away from
/// what would hurt and toward what pays, and after a death declines the revive and presses restart.</summary>
public sealed class Bot
{
    public bool Enabled;
    /// <summary>How far ahead the bot looks, in units, at full skill.</summary>
    public float LookAhead = 42f;
    /// <summary>How well it plays, 0 to 1: 0 never steers (a player who does nothing), 1 looks the whole
    /// <see cref="LookAhead"/> and reacts every frame; between, it looks less far and decides less often,
    /// the way a slower player does. Used to measure how hard the sea is at each level of play.</summary>
    public float Skill = 1f;
    float _sinceDecision;

    int _steering; // −1 left, 1 right, 0 straight
    float _target;
    readonly float[] _laneCost = new float[Lanes];
    const int Lanes = 19; // x = −9 … 9

    public int Decisions { get; private set; }

    internal void BeforeFrame(GameHost host)
    {
        if (!GameController.HasInstance) return;
        // An advertisement card waits for its viewer: the bot closes it (or skips) as soon as it may.
        var card = AdOverlay.instance;
        if (card.IsShowing)
        {
            if (card.CanClose) card.Close();
            else if (card.CanSkip) card.Skip();
            return;
        }
        var gc = GameController.Instance;
        var surfer = gc._roleController;

        var start = UIStartPanel.instance;
        if (start.IsShown && gc.sectionManager != null)
        {
            Press(start.btnStart);
            return;
        }
        var end = UIEndPanel.instance;
        if (end.IsShown)
        {
            PlayEnd(end);
            return;
        }
        if (!GameController.isGameStart || GameController.isGamePause || surfer == null || !surfer._isCanPlay)
        {
            _steering = 0;
            return;
        }
        if (Skill <= 0f) return;
        // A slower player decides less often: up to 0.5 s between looks at the lowest skill.
        _sinceDecision += Time.deltaTime;
        if (_sinceDecision < (1f - Math.Clamp(Skill, 0f, 1f)) * 0.5f) return;
        _sinceDecision = 0f;
        Steer(gc, surfer);
    }

    /// <summary>As a player would: no video for a revive (the decline button shows after 2 s), and once the
    /// wipe-out has played, restart.</summary>
    static void PlayEnd(UIEndPanel end)
    {
        if (end.IsOfferingRevive)
        {
            Press(end.fuhuonobut);
            return;
        }
        var surfer = GameController.Instance._roleController;
        if (surfer != null && surfer.isDeadState) return;
        Press(end.btnRestart);
    }

    /// <summary>A click on a button that is on screen; one that is hidden or switched off is not pressed.</summary>
    static void Press(Button? button)
    {
        if (button != null && button.isActiveAndEnabled && button.interactable) button.onClick.Invoke();
    }

    void Steer(GameController gc, RoleController surfer)
    {
        var pos = surfer.transform.position;
        Array.Clear(_laneCost);
        var pool = BlockManager.Instance;
        float speed = surfer._speedCount * surfer.paceFactor * surfer.MoveVSpeed;
        float lookAhead = LookAhead * (0.3f + 0.7f * Math.Clamp(Skill, 0f, 1f));
        var blocks = pool.blocksPool;
        for (int i = pool.NextPlaced(-1); i >= 0; i = pool.NextPlaced(i))
        {
            var b = blocks[i];
            var bp = b.transform.position;
            float dz = bp.Z - pos.Z;
            var danger = b.Kind.Danger;
            float closing = speed + danger.Closing;
            if (dz < -1.5f || dz > lookAhead) continue;
            float value = danger.Value(surfer.isFastState);
            if (value == 0f) continue;
            // Nearer things matter more; far ones can still be dodged later.
            float urgency = 1f / (1f + MathF.Max(0f, dz) / closing);
            float halfWidth = danger.Reach + danger.ReachPerSize * b.transform.localScale.X;
            // Only the lanes within its reach, widened by one each side; the test below still decides each.
            int first = (int)MathF.Max(0f, MathF.Floor(bp.X - halfWidth - 1.5f) + 8f);
            int last = (int)MathF.Min(Lanes - 1, MathF.Ceiling(bp.X + halfWidth + 1.5f) + 10f);
            for (int lane = first; lane <= last; lane++)
            {
                float x = lane - 9;
                float dx = MathF.Abs(x - bp.X);
                if (dx > halfWidth + 1.5f) continue;
                float overlap = dx <= halfWidth ? 1f : 1f - (dx - halfWidth) / 1.5f;
                _laneCost[lane] += value * urgency * overlap;
            }
        }
        // Moving takes time: lanes far to the side cost a little, and the centre is slightly preferred.
        int best = 0;
        float bestCost = float.MaxValue;
        for (int lane = 0; lane < Lanes; lane++)
        {
            float x = lane - 9;
            float cost = _laneCost[lane] + MathF.Abs(x - pos.X) * 0.04f + MathF.Abs(x) * 0.01f + (MathF.Abs(x - _target) < 0.5f ? -0.05f : 0f);
            if (cost < bestCost) { bestCost = cost; best = lane; }
        }
        _target = best - 9;
        Decisions++;

        int want = pos.X < _target - 0.35f ? 1 : pos.X > _target + 0.35f ? -1 : 0;
        // While reversed, pressing right steers left.
        int press = surfer._isHeadReverse ? -want : want;
        if (press == _steering && !(press != 0 && !gc._isPutDown)) return;
        _steering = press;
        if (press == 0) gc.onPalyScreenBtnUp();
        else gc.SteerPress(press > 0);
    }
}
