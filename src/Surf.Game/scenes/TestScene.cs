using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>Assembles the main scene "TestScene". Objects are made in the order a frame walks them (run
/// controller, camera, water, obstacles, effects, panels), so each late step sees what the one before wrote.</summary>
public static class TestScene
{
    public const string Name = "TestScene";

    /// <summary>Where the scene finds the obstacle kinds it builds its pool from.</summary>
    public const string ObstacleKindsPath = "ObstacleKinds";
    /// <summary>The screens a host adds to the game's own, when it adds any.</summary>
    public const string ExtraPanelsPath = "ExtraPanels";

    public static void RegisterResources(Resources r, ObstacleKinds? kinds = null, IReadOnlyList<ExtraPanel>? panels = null)
    {
        kinds ??= ObstacleKinds.Standard;
        r.Register(ObstacleKindsPath, kinds);
        if (panels != null) r.Register(ExtraPanelsPath, panels);
        GameSectionManager.Register(r, kinds);
        EffectTemplates.Register(r);
        AvatarSprites.Register(r);
        for (int i = 0; i < BoardTemplates.Count; i++)
        {
            int board = i;
            r.Register((board + 1).ToString(), () => BoardTemplates.Build(board));
        }
        SceneryTemplates.RegisterWaterMesh();
    }

    /// <summary>Copies of the effects that come and go, made and put away before the first frame is drawn.</summary>
    static void PrewarmEffects(World world)
    {
        (string Path, int Count)[] effects =
        {
            ("Effects/Fx/Fx_daoju_hit", 10), ("Effects/Fx/Fx_Mozhi", 3), ("Ferro/Fx_Light", 2),
            ("Effects/Fx/Fx_Caidai", 2), ("Effects/Fx/Fx_suduxian", 2), ("Effects/Image", 3),
            (WaterSplash.Path, 2), (PurchaseBurst.Path, 1),
        };
        foreach (var (path, count) in effects)
        {
            var template = world.Resources.Load<GameObject>(path);
            if (template == null) continue;
            GameObject.Prewarm(template, count);
        }
    }

    public static void Build(World world)
    {
        // The heads-up display's numbers, made before the first run rather than as the score first reaches them.
        NumberText.Warm(20000);
        // Templates live outside the world: they never run until copied in.
        var roles = new List<GameObject>();
        for (int i = 0; i < SurferTemplates.Looks.Length; i++) roles.Add(SurferTemplates.Build(i));

        // The run controller first; its scene references are filled in below, before it wakes.
        var controllerGo = new GameObject("GameController");
        controllerGo.SetActive(false);
        var controller = controllerGo.AddComponent<GameController>();
        controller.roleProfebList = roles;
        // The board list comes from the board panel, which owns the templates and hands them over as it wakes.
        world.AddRootObject(controllerGo);

        // The follow camera at "Cameras/MainCamera".
        var cameras = GameObject.Create("Cameras");
        var camGo = GameObject.Create("MainCamera", cameras.transform);
        camGo.SetActive(false);
        camGo.tag = "MainCamera";
        camGo.transform.localPosition = new Vector3(0, 4.2f, -11f);
        camGo.transform.localEulerAngles = new Vector3(13f, 0, 0);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 58f; cam.farClipPlane = 420f; cam.fogStart = 90f; cam.fogEnd = 330f;
        var camController = camGo.AddComponent<MainCamController>();
        camController.camReadyPos = new Vector3(0, 2.0f, -17f);
        camController.camReadyAngles = new Vector3(5f, 0, 0);
        camGo.SetActive(true);

        // The sea, its background and the clouds.
        var waterGo = GameObject.Create("Water");
        waterGo.SetActive(false);
        for (int i = 0; i < 4; i++) SceneryTemplates.Strip(waterGo.transform, i);
        waterGo.AddComponent<WaterManager>();
        waterGo.SetActive(true);

        var bg = GameObject.Create("Background");
        bg.transform.position = new Vector3(0, 0, 280f);
        bg.AddComponent<BGMove>().offZ = 280f;
        SceneryTemplates.Background(bg.transform);
        bg.AddComponent<SceneryStages>();
        var clouds = GameObject.Create("Clouds", bg.transform);
        clouds.transform.localPosition = new Vector3(0, 0, -120f);
        SceneryTemplates.Clouds(clouds.transform);

        // The obstacle pool with one template per kind under "BlockPool".
        var blocksGo = GameObject.Create("BlockManager");
        blocksGo.SetActive(false);
        var pool = GameObject.Create("BlockPool", blocksGo.transform);
        ObstacleTemplates.BuildAll(world.Resources.Load<ObstacleKinds>(ObstacleKindsPath) ?? ObstacleKinds.Standard, pool.transform);
        var blockManager = blocksGo.AddComponent<BlockManager>();
        blocksGo.SetActive(true);

        // The ghosts of kept runs on the same sea: figures of their own, which nothing touches.
        GameObject.Create("Ghosts").AddComponent<Ghosts>();

        // The interface: effects layer, then the panels under the registry.
        var uiRoot = GameObject.Create("Canvas");
        uiRoot.layer = Layers.Interface;
        uiRoot.AddComponent<Canvas>();
        var effGo = GameObject.Create("EffLayer", uiRoot.transform);
        // The effects layer wakes once the play panel's pause button, whose clicks switch the blur, exists.
        effGo.SetActive(false);
        UIRect.Add(effGo, Vector2.Zero).Stretch();
        var eff = effGo.AddComponent<EffLayer>();
        eff.cam = cam;
        // Ribbons, ink and speed lines beneath the panels: the heads-up display and the dialogs draw over them.
        var effectsGo = GameObject.Create("Effects", uiRoot.transform);
        UIRect.Add(effectsGo, Vector2.Zero).Stretch();
        eff.effectsRoot = effectsGo.transform;

        var registryGo = GameObject.Create("UIController", uiRoot.transform);
        registryGo.SetActive(false);
        UIRect.Add(registryGo, Vector2.Zero).Stretch();
        registryGo.AddComponent<UIController>();
        var extraPanels = world.Resources.Has(ExtraPanelsPath) ? world.Resources.Load<IReadOnlyList<ExtraPanel>>(ExtraPanelsPath) : null;
        var playPanel = Panels.Build(registryGo.transform, extraPanels);
        registryGo.SetActive(true);
        Panels.HideAll(registryGo.transform);
        eff.btnPause = playPanel.btnPause;
        effGo.SetActive(true);
        // The message boxes draw over the panels.
        effGo.transform.SetParent(null);
        effGo.transform.SetParent(uiRoot.transform);

        var globalGo = GameObject.Create("GameGlobal");
        // The advertising backends sit on the same object, which finds them when it wakes.
        globalGo.AddComponent<ADInterface>();
        globalGo.AddComponent<ADInterface233>();
        var global = globalGo.AddComponent<GameGlobal>();
        global.otherroot = ShareCard.Build();
        // The online client after the profile's owner: its first frame logs in once the profile is loaded.
        GameObject.Create("HttpManager").AddComponent<HttpManager>();

        // The advertisement overlay, over everything; the simulators answer through it.
        AdBackend.AddOverlay(world);

        PrewarmEffects(world);

        controller._blockManager = blockManager;
        controller._mainCame = cam;
        controllerGo.AddComponent<DayCycle>().cam = cam;
        controller.go_Clouds = clouds;
        controller._background = bg.GetComponent<BGMove>();
        controllerGo.SetActive(true);
    }
}
