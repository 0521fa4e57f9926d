using Surf.Engine;

namespace Surf.Game;

/// <summary>The surfer screen's other unlock kinds: rewarded ads counted per surfer, shares reported by the
/// host, and the main menu's clear-ads offer.</summary>
public sealed partial class UISelectRolePanel
{
    /// <summary>The locked surfer's own unlock kind: an ad for the ads kind, a share for the share kind; the
    /// clear-ads kind is a purchase nobody sells here. Only the ads kind plays an advertisement.</summary>
    public void onclicksuo()
    {
        int i = ShownRole;
        if (bean == null || suoflagarray[i] == 0) return;
        switch (bean.OpenType)
        {
            case AdsKind:
                adindex = i;
                _unlockPending = true;
                Log.Info($"unlock ad for surfer {adindex}");
                AdBackend.ShowRewardAd(RewardTag);
                break;
            case ShareKind:
                Share(i);
                break;
            case ClearAdsKind:
                // The clear-ads purchase has no shop here: the surfer stays locked, and the player is told.
                Log.Info($"surfer {i} is unlocked by a purchase this game does not sell");
                EffLayer.instance.msgbox("Not available");
                break;
        }
    }

    /// <summary>Asks for a share of the share picture; the host's report of the share counts it
    /// (<see cref="OnShared"/>), and the fifth unlocks the surfer.</summary>
    void Share(int i)
    {
        _sharePending = i;
        GameGlobal.instance.Share(0);
    }

    /// <summary>The host reported a finished share: it counts for the surfer a share was asked for here.</summary>
    public void OnShared()
    {
        if (_sharePending < 0) return;
        int i = _sharePending;
        _sharePending = -1;
        GameController.sharecount++;
        Log.Info($"share {GameController.sharecount} of {SharesToUnlock} for surfer {i}");
        var rows = Rows;
        if (rows != null && i < rows.Count)
        {
            CatalogueText.Apply(rows[i]);
            if (rows[i].OpenType == ShareKind && GameController.sharecount >= SharesToUnlock && suoflagarray[i] != 0) Unlock(i);
        }
        if (ShownRole == i && bean != null) shuaxinbut(i);
        UIController.save();
    }

    /// <summary>The advertising backend's reward for a watched unlock ad. A reward that no unlock request
    /// of this panel is waiting for counts nothing.</summary>
    public void lookadunlock()
    {
        if (!_unlockPending)
        {
            Log.Info("an unlock ad reward arrived with no unlock request waiting; nothing counted");
            return;
        }
        _unlockPending = false;
        var rows = Rows;
        if ((adindex == 3 || adindex == 4) && rows != null && adindex < rows.Count)
        {
            if (adindex == 4) GameController.adcount4++;
            else GameController.adcount3++;
            int watched = adindex == 4 ? GameController.adcount4 : GameController.adcount3;
            var row = rows[adindex];
            CatalogueText.Apply(row);
            if (row.OpenType == AdsKind && watched >= row.Cost && suoflagarray[adindex] != 0) Unlock(adindex);
            if (ShownRole == adindex) shuaxinbut(adindex);
        }
        UIController.save();
    }

    void Unlock(int i)
    {
        suoflagarray[i] = 0;
        UISettingPanel.callmonitor(2, i + 1, 1);
        EffLayer.instance.msgbox2("Unlocked!");
        if (ShownRole == i && gameObject.activeSelf) InitRoleList();
    }
}
