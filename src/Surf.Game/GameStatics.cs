namespace Surf.Game;

/// <summary>Every static field of the game back to its value at launch, so a new host starts fresh.
/// A class that adds a mutable static resets it in its own ResetStatics, listed here; a test compares
/// every static of the game after a played session with an untouched copy and names any that leaks.</summary>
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
        LanguageSwitch.ResetStatics();
        FrontShowcase.ResetStatics();
        TextShowcase.ResetStatics();
        UIRankListPanel.ResetStatics();
        GameGlobal.ResetStatics();
        HttpManager.ResetStatics();
        RankListMoment.Reset();
        KeyboardSteering.ResetStatics();
        KeyBindings.ResetStatics();
        Showcase.ResetStatics();
        GameSettings.ResetStatics();
        HostActivity.ResetStatics();
        PlantformInterface.ResetStatics();
        Scenes.ResetStatics();
        ResManager.ResetStatics();
        GameGlobal.ResetCaptureStatics();
        Showcase.ResetStatics();
        ADInterface.ResetStatics();
        ADInterface233.ResetStatics();
        AdSimulator.ResetStatics();
        AdShowcase.ResetStatics();
    }
}
