namespace Surf.Game;

/// <summary>Every static field of the game back to its value at launch, so a new host starts fresh.</summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        GameController.ResetStatics();
        RoleController.ResetStatics();
        BlockManager.ResetStatics();
        WaterManager.ResetStatics();
        MainCamController.ResetStatics();
        EffLayer.ResetStatics();
        AudioManager.ResetStatics();
        UIController.ResetStatics();
        UIPlayPanel.ResetStatics();
        UIEndPanel.ResetStatics();
        UIStartPanel.ResetStatics();
        UISelectRolePanel.ResetStatics();
        UISelectSurfPanel.ResetStatics();
        UISettingPanel.ResetStatics();
        UIRankListPanel.ResetStatics();
        GameGlobal.ResetStatics();
        HttpManager.ResetStatics();
        KeyboardSteering.ResetStatics();
        Showcase.ResetStatics();
        GameSettings.ResetStatics();
        HostActivity.ResetStatics();
    }
}
