using System.Text;
using Surf.Game;

namespace Surf.Desktop;

/// <summary>Every text the interface can show from the data asset, so the glyph atlas holds them from the start.</summary>
public static class InterfaceTexts
{
    public static string All(GameHost host) => All(host.World.Resources);

    public static string All(Surf.Engine.Resources resources)
    {
        var data = resources.Load<GameSectionManager>("section");
        if (data == null) return "";
        var sb = new StringBuilder();
        foreach (var row in data.interdefList) sb.Append(row.UIDes_Chs).Append(row.UIDes_En);
        foreach (var row in data.thinglockmsgList) sb.Append(row.DisplayName_Chs).Append(row.Characteristic_Chs).Append(row.DisplayName);
        foreach (var row in data.headlockmsgList) sb.Append(row.Getdescription_Chs);
        foreach (var row in data.robotmsgList) sb.Append(row.RankName).Append(row.Country);
        sb.Append("0123456789%钻石不足网络异常已解锁包含敏感词");
        return sb.ToString();
    }
}
