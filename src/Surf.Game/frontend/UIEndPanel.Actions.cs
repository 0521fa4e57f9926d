using Surf.Engine;

namespace Surf.Game;

/// <summary>What the end panel's buttons and rewarded videos do. Each video reward acts only while the panel
/// is open and waits for that very video, and at most once: a late or repeated reward is logged and ignored.</summary>
public sealed partial class UIEndPanel
{
    public void fuhuoadbutClick()
    {
        if (!IsOfferingRevive || lookading) return;
        lookading = true;
        _watchingFor = 0;
        AdBackend.ShowRewardAd("fuhuoend");
    }

    /// <summary>The revive video paid: the run resumes where it ended.</summary>
    public void lookadfuhuo()
    {
        if (!IsOfferingRevive || !lookading)
        {
            Log.Info("a revive reward arrived when no revive video was awaited; ignored");
            return;
        }
        lookading = false;
        fuhuoguoflag = true;
        GameController.Instance.Revive();
    }

    /// <summary>The revive video ended without paying: the offer's countdown goes on.</summary>
    public void lookadnofuhuo()
    {
        if (!lookading)
        {
            Log.Info("a revive video ended when none was awaited; ignored");
            return;
        }
        lookading = false;
    }

    /// <summary>Role 4's free revive, once per run; the video revive stays available for a later death.</summary>
    void continuescript()
    {
        if (role4fuhuoguo || GameController.isGameStart) return;
        role4fuhuoguo = true;
        GameController.Instance.Revive();
    }

    internal void BackToRun()
    {
        UIPlayPanel.instance.ani.enabled = false;
        Leave(PanelExit.Restart);
    }

    /// <summary>The decline button.</summary>
    public void fuhuonobutClick1()
    {
        Log.Info("revive declined");
        fuhuonobutClick();
    }

    /// <summary>Declined or timed out: the run's coins, saved at once, and home.</summary>
    public void fuhuonobutClick()
    {
        if (!IsOfferingRevive) return;
        lookading = false;
        fuhuonode?.SetActive(false);
        GameController.money += GameController.score / PointsPerCoin;
        UIController.save();
        onGoMianPanelBtnClick();
    }

    /// <summary>Home: the result's plain reward if it is still unpaid, the run is reset, and every few returns
    /// a full-screen video is asked for.</summary>
    public void onGoMianPanelBtnClick()
    {
        if (!IsShown) return;
        PayUnpaidCoins();
        setShareTip(false);
        ResetRun();
        Leave(PanelExit.Home);
        chapingci--;
        if (chapingci < 0)
        {
            chapingci = 3 + HttpManager.getRandom(3);
            AdBackend.LoadFullScreenVideoAd();
        }
    }

    /// <summary>A run is watched from the rank list this result opened: the result is left for good, as Home leaves
    /// it (its plain reward paid); from the list the way back is then the menu.</summary>
    internal void LeaveResultForWatch()
    {
        if (!_keptForRankList) return;
        _keptForRankList = false;
        PayUnpaidCoins();
        setShareTip(false);
        ResetRun();
    }

    /// <summary>A watched run is over: what its end showed is dropped, nothing paid, and the run reset.</summary>
    internal void ForgetWatchedRun()
    {
        _unpaidCoins = 0;
        _moneyAdPending = false;
        lookading = false;
        setShareTip(false);
        ResetRun();
    }

    void ResetRun()
    {
        GameController._totalMeter = 0;
        GameController.score = 0;
        GameController.Instance.ReStart();
        GameController.Instance.HideSurferUntilNextRun();
        fuhuoguoflag = false;
        role4fuhuoguo = false;
    }

    /// <summary>Leaving the result by any way but a reward button: the coins it shows on Collect are the player's.</summary>
    void PayUnpaidCoins()
    {
        if (_unpaidCoins <= 0) return;
        int coins = _unpaidCoins;
        _unpaidCoins = 0;
        GameController.money += coins;
        Log.Info($"the run's {coins} coins paid on leaving the result");
        EffLayer.instance.msgbox2("+" + coins);
        UIController.save();
    }

    public void onAddmoneyBtnClick()
    {
        if (!IsShown || normalnode == null || !normalnode.activeSelf) return;
        _unpaidCoins = 0;
        int coins = GameController.score / PointsPerCoin;
        GameController.money += coins;
        EffLayer.instance.msgbox2("+" + coins);
        UIController.save();
        onGoMianPanelBtnClick();
    }

    public void onAddmoneyBtnClick2()
    {
        if (!IsShown) return;
        _moneyAdPending = true;
        AdBackend.ShowRewardAd("addmoneyend");
    }

    /// <summary>The multiplied-reward video paid.</summary>
    public void lookadaddmoney()
    {
        if (!IsShown || !_moneyAdPending)
        {
            Log.Info("a money reward for the end of a run arrived when none was awaited; ignored");
            return;
        }
        _moneyAdPending = false;
        _unpaidCoins = 0;
        int coins = GameController.score / PointsPerCoin * bei;
        GameController.money += coins;
        RefreshMoney();
        Show(btnAddMoney, false);
        UIController.save();
        EffLayer.instance.msgbox2("+" + coins);
        onGoMianPanelBtnClick();
    }

    /// <summary>A new run at once; ignored while the wipe-out still plays. It does not count as a return home.</summary>
    public void onRestartBtnClick()
    {
        if (!IsShown) return;
        var surfer = GameController.Instance._roleController;
        if (surfer != null && surfer.isDeadState) return;
        PayUnpaidCoins();
        setShareTip(false);
        GameController._totalMeter = 0;
        GameController.score = 0;
        // Riding a daily sea again is riding today's daily sea again.
        var tape = RunTape.Current;
        if (tape.Record?.Daily != null)
        {
            tape.NextSeed = DailySea.Seed(DailySea.Today);
            tape.NextDaily = DailySea.Today;
        }
        GameController.Instance.PlayRestart();
        fuhuoguoflag = false;
        role4fuhuoguo = false;
        BackToRun();
    }

    /// <summary>The rank list opens when the world ranking has arrived; the result waits for the player to come
    /// back with its offer unchanged, so the run is reset only when the result is left for good.</summary>
    public void onRanklistPanelBtnClick()
    {
        if (!IsShown) return;
        setShareTip(false);
        HttpManager.sendRank(code =>
        {
            if (code != 0 || !IsShown) return;
            _keptForRankList = true;
            Leave(PanelExit.RankList);
        });
    }

    /// <summary>A share button: the share picture of this run goes to the host by the button's share type,
    /// and the surfer that sharing promises is unlocked.</summary>
    public void onShareBtnClick(int shareType)
    {
        GameGlobal.instance.Share(shareType);
        onclicksuo();
    }

    /// <summary>Unlocks the surfer that sharing promises, and tells the avatar monitors.</summary>
    public void onclicksuo()
    {
        if (GameGlobal.lan != 0)
        {
            UISelectRolePanel.suoflagarray[4] = 0;
            UISettingPanel.callmonitor(2, 5, 1);
        }
        else
        {
            UISelectRolePanel.suoflagarray[3] = 0;
            UISettingPanel.callmonitor(2, 4, 1);
        }
        UIController.save();
    }
}
