using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The board carousel: swipe (or the arrows) between the forty boards, choose an unlocked one or
/// buy a locked one. It owns the board templates and hands them to the run controller, so the board
/// chosen here is the one the run builds.</summary>
public sealed class UISelectSurfPanel : UICarouselPanel
{
    /// <summary>The scene's UISelectSurfPanel; asking in a scene without one throws, naming it.</summary>
    public static UISelectSurfPanel instance { get => Session.Current.Get<UISelectSurfPanel>(); set => Session.Current.Register(value); }
    /// <summary>Lock flags of the forty boards: 1 locked, 0 unlocked.</summary>
    public static int[] suoflagarray => Session.Current.Profile.boardLocks;

    /// <summary>Board i is catalogue row i + 5, after the surfers.</summary>
    public const int FirstBoardRow = 5;

    public List<GameObject> surfModels = new();
    /// <summary>Parent of the carousel holders; also the only area that takes swipes.</summary>
    public Transform? surfRoot;
    /// <summary>The stand each board of the carousel rests on.</summary>
    public GameObject? surfParentObj;
    public UIText? txtIndex;
    public GameObject? btnLocked;

    public readonly List<SelectSurfModel> selectSurfModels = new();

    public int ShownBoard => Shown;

    protected override int[] Locks => suoflagarray;
    protected override void Refresh() => InitSurfList();
    protected override int ItemCount => selectSurfModels.Count;
    protected override void Place(int k, float slot, float spacing) => selectSurfModels[k].Place(slot, spacing);

    public override void OnAwake()
    {
        Session.Current.Register(this);
        base.OnAwake();
        TakeSwipes(surfRoot?.gameObject.GetComponent<CarouselSwipe>());
        // The run builds its board from this list: the run controller may not have woken yet.
        var controller = GameController.HasInstance ? GameController.Instance : World.Current.FindFirst<GameController>();
        if (controller != null) controller.surfProfebList = surfModels;
        else Log.Error("the board panel found no run controller to hand its boards to");
    }

    public override void OnOpen()
    {
        CreateSurfs();
        InitSurfList();
        RefreshMoney();
    }

    /// <summary>Builds the carousel once: a holder with its stand and board for every template.</summary>
    public void CreateSurfs()
    {
        if (surfRoot == null || surfModels.Count == 0 || selectSurfModels.Count > 0) return;
        listIndex = Math.Clamp(listIndex, 1 - surfModels.Count, 0);
        for (int k = 0; k < surfModels.Count; k++)
        {
            var holder = surfParentObj != null ? GameObject.Instantiate(surfParentObj, surfRoot) : GameObject.Create("SurfHolder", surfRoot);
            holder.name = "SurfHolder" + k;
            holder.SetActive(true);
            UIRect.Add(holder, Vector2.Zero);
            var model = holder.AddComponent<SelectSurfModel>();
            // The board lies on its stand, tipped toward the player so its deck shows, and turns on it.
            var tilt = holder.transform.Find("Tilt") ?? GameObject.Create("Tilt", holder.transform).transform;
            tilt.localEulerAngles = new Vector3(-55, 0, 0);
            var board = GameObject.Instantiate(surfModels[k], tilt);
            board.SetActive(true);
            board.transform.localPosition = Vector3.Zero;
            board.transform.localEulerAngles = new Vector3(0, 90, 0);
            board.transform.localScale = new Vector3(1.1f);
            board.AddComponent<Spin>().degreesPerSecond = 28f;
            SetLayer(holder.transform, 5);
            selectSurfModels.Add(model);
        }
        // The strip starts at rest on the board last shown.
        Motion.Count = selectSurfModels.Count;
        Motion.SnapTo(ShownBoard);
    }

    static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    public void InitSurfList()
    {
        int n = selectSurfModels.Count > 0 ? selectSurfModels.Count : surfModels.Count;
        if (n == 0) return;
        listIndex = Math.Clamp(listIndex, 1 - n, 0);
        Lay();
        int i = ShownBoard;
        var rows = GameController.HasInstance ? GameController.Instance.sectionManager?.thinglockmsgList : null;
        if (rows == null || i + FirstBoardRow >= rows.Count) return;
        ShowRow(rows[i + FirstBoardRow], n);
        if (txtIndex != null) txtIndex.text = $"{i + 1} / {n}";
        // Every locked board is bought with money, whatever unlock kind its row names.
        if (suoflagarray[i] == 0) ShowOwned(i == GameController.currentSurfNumber);
        else ShowPrice(bean!.Cost);
    }

    public void OnUseSurfButtonClick() => UseShown();

    protected override void Choose(int i)
    {
        Log.Info("当前选中的冲浪板是 ： " + i);
        GameController.Instance.CurrentSurfNumber = i;
    }
}
