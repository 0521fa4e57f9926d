using Surf.Engine;

namespace Surf.Game;

/// <summary>The screens with the longest texts they can hold, for pictures of how they fit: the rank list
/// with the widest names and places, the settings with a name of the greatest length being typed, and
/// the notice that tells where a shared picture went.</summary>
public sealed class TextShowcase : Moment
{
    public static readonly string[] Moments = { "ranklist-long", "settings-name", "share-message" };

    /// <summary>Sixteen full-width characters: the widest name the settings accept.</summary>
    public const string WidestName = "浪花浪花浪花浪花浪花浪花浪花浪花";
    public const string SharedPicture = "/home/a-surfer-with-a-long-name/Pictures/endless-surf-20270102-061700.png";

    int _step;
    float _wait;

    public static bool Handles(string moment) => Array.IndexOf(Moments, moment) >= 0;

    /// <summary>One frame of the staging; true when the coming frame is the moment's picture.</summary>
    protected override bool Stage(GameHost host)
    {
        _wait -= 1f / 60f;
        if (_wait > 0) return false;
        if (!GameController.HasInstance || GameController.Instance.sectionManager == null || !UIStartPanel.instance.IsShown && _step == 0) return false;
        var ui = UIController.Instance;
        switch (_step)
        {
            case 0:
                host.Bot.Enabled = false;
                if (moment == "ranklist-long")
                {
                    GameController.Instance.sectionManager.robotmsgList = Enumerable.Range(1, 12).Select(i => new robotmsg
                    {
                        RankId = i, RankScore = 9_876_543 - i * 54_321, PortraitId = i % 20,
                        RankName = i % 2 == 1 ? WidestName : "WWWWWWWWWWWWWWWWWWWWWWWW", Country = "Saint Vincent and the Grenadines",
                    }).ToList();
                    UISettingPanel.playname = WidestName;
                    UIEndPanel.highscore = 9_500_000;
                    ui.ClosePanel(UiPanel.StartPanel);
                    ui.OpenPanel(UiPanel.RanllistPanel);
                    return Next(0.6f);
                }
                if (moment == "settings-name")
                {
                    ui.ClosePanel(UiPanel.StartPanel);
                    ui.OpenPanel(UiPanel.SettingPanel);
                    return Next(0.5f);
                }
                EffLayer.instance.msgbox((GameGlobal.lan == 1 ? "图片已保存到 " : "Picture saved to ") + SharedPicture);
                return Next(0.3f);
            case 1:
                if (moment == "settings-name")
                {
                    // The name being typed: the field holds it whole, with the caret after its last character.
                    var field = UISettingPanel.instance.nameinput!;
                    field.ActivateInputField();
                    field.text = "";
                    foreach (char c in WidestName) host.Input.TypeChar(c);
                    return Next(0.25f);
                }
                return true;
            default:
                return true;
        }
    }

    bool Next(float wait)
    {
        _step++;
        _wait = wait;
        return false;
    }
}
