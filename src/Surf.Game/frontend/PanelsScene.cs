using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>Builds the panels under the registry, each stretched over the screen.</summary>
public static class Panels
{
    public static void Build(Transform registry)
    {
        MenuLayouts.Start(Make<UIStartPanel>(registry, "StartPanel", UiPanel.StartPanel));
        var play = Make<UIPlayPanel>(registry, "PlayPanel", UiPanel.PlayPanel);
        PlayPanelLayout.Build(play);
        MenuLayouts.End(Make<UIEndPanel>(registry, "EndPanel", UiPanel.EndPanel));
        SelectionLayouts.Role(Make<UISelectRolePanel>(registry, "RolePanel", UiPanel.RolePanel));
        SelectionLayouts.Surf(Make<UISelectSurfPanel>(registry, "SurfPanel", UiPanel.SurfPanel));
        SettingLayout.Build(Make<UISettingPanel>(registry, "SettingPanel", UiPanel.SettingPanel));
        RankListLayout.Build(Make<UIRankListPanel>(registry, "RanllistPanel", UiPanel.RanllistPanel));
        Make<UIAdvertPanel>(registry, "AdvertPanel", UiPanel.AdvertPanel);
    }

    static T Make<T>(Transform parent, string name, UiPanel id) where T : UIBasePanel, new()
    {
        var go = GameObject.Create(name, parent);
        UIRect.Add(go, Vector2.Zero).Stretch();
        var panel = go.AddComponent<T>();
        panel.panelType = id;
        return panel;
    }

    /// <summary>Hides every panel once they have all woken; start-up opens the start panel.</summary>
    public static void HideAll(Transform registry)
    {
        for (int i = 0; i < registry.childCount; i++) registry.GetChild(i).gameObject.SetActive(false);
    }
}

/// <summary>The heads-up display of a run: score, money, the power meter and the steering row.</summary>
public static class PlayPanelLayout
{
    public static void Build(UIPlayPanel panel)
    {
        var root = panel.transform;
        panel.txtScore = Label(root, "Score", new Vector2(0.5f, 1f), new Vector2(0, -48), 46, TextAnchor.MiddleCenter);
        panel.txtMoney = Label(root, "Money", new Vector2(0f, 1f), new Vector2(230, -48), 32, TextAnchor.MiddleLeft);
        var coin = GameObject.Create("CoinIcon", root);
        UIRect.Add(coin, new Vector2(34, 34), new Vector2(0f, 1f), new Vector2(40, -48));
        UIImage.Add(coin, Color.Hex(0xfacc15), 17);

        var meterBack = GameObject.Create("PowerBack", root);
        UIRect.Add(meterBack, new Vector2(300, 26), new Vector2(0.5f, 1f), new Vector2(0, -100));
        UIImage.Add(meterBack, Color.Hex(0x0f172a, 0.55f), 13);
        var meter = GameObject.Create("PowerFill", meterBack.transform);
        UIRect.Add(meter, Vector2.Zero).Stretch(3, 3, 3, 3);
        var fill = UIImage.Add(meter, Color.Hex(0x22d3ee), 10);
        fill.type = ImageType.Filled; fill.fillMethod = FillMethod.Horizontal; fill.fillAmount = 0;
        panel.imgPowerPercent = fill;
        panel.txtPowerPercent = Label(meterBack.transform, "0%", new Vector2(0.5f, 0.5f), Vector2.Zero, 20, TextAnchor.MiddleCenter);

        var butnode = GameObject.Create("butnode", root);
        UIRect.Add(butnode, Vector2.Zero).Stretch();
        butnode.AddComponent<Animator>().enabled = false;
        panel.butnode = butnode;
        panel.butl = SteeringButton(butnode.transform, "butl", new Vector2(0f, 0f), new Vector2(0.5f, 1f));
        panel.butr = SteeringButton(butnode.transform, "butr", new Vector2(0.5f, 0f), new Vector2(1f, 1f));
        // The panel itself takes presses that land outside the buttons.
        UIImage.Add(panel.gameObject, Color.Clear);
        panel.audio_Hailang = panel.gameObject.AddComponent<AudioSource>();
        panel.audio_Hailang.clip = AudioManager.Clip(AudioManager.AudioType.hailang);
        panel.audio_Hailang.loop = true;
    }

    /// <summary>Half of the screen that steers, with a faint arrow in its lower corner.</summary>
    static Button SteeringButton(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var go = GameObject.Create(name, parent);
        var rect = UIRect.Add(go, Vector2.Zero);
        rect.anchorMin = anchorMin; rect.anchorMax = anchorMax; rect.sizeDelta = new Vector2(0, -140);
        rect.anchoredPosition = new Vector2(0, -70);
        var image = UIImage.Add(go, Color.Clear);
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        go.AddComponent<EventTrigger>();
        var hint = GameObject.Create("Arrow", go.transform);
        bool left = anchorMin.X == 0f;
        UIRect.Add(hint, new Vector2(90, 90), new Vector2(left ? 0.12f : 0.88f, 0.12f));
        UIText.Add(hint, left ? "<" : ">", 64, Color.White.WithAlpha(0.35f)).raycastTarget = false;
        return button;
    }

    static UIText Label(Transform parent, string text, Vector2 anchor, Vector2 pos, float size, TextAnchor align)
    {
        var go = GameObject.Create(text, parent);
        UIRect.Add(go, new Vector2(320, size + 16), anchor, pos);
        var t = UIText.Add(go, text, size, Color.White, align);
        t.outline = Color.Hex(0x0b3a5b, 0.8f);
        return t;
    }
}
