using Surf.Engine;

namespace Surf.Game;

/// <summary>The rank list: the world or the country board, with the player's own entry merged in at the
/// place its best score earns and repeated in a fixed row under the list. The rows come from the last
/// board the server sent (the built-in robot rows until then), which is in rank order, best first.</summary>
public sealed class UIRankListPanel : UIBasePanel
{
    public const string WorldTitle = "World leaderboard", CountryTitle = "Country leaderboard", DailyTitle = "Daily leaderboard";
    /// <summary>The list of today's daily sea.</summary>
    public const int DailyKind = 3;
    // The lists the arrows step through, in order.
    static readonly int[] Cycle = [0, 1, DailyKind];
    /// <summary>A board shorter than this holds every ranked player, so a player below all of them is next, not unranked.</summary>
    public const int FullBoard = 100;

    /// <summary>The scene's UIRankListPanel; asking in a scene without one throws, naming it.</summary>
    public static UIRankListPanel instance { get => Session.Current.Get<UIRankListPanel>(); set => Session.Current.Register(value); }
    public GameObject? grid;
    public PHItem? itemobject, myitem;
    public UIText? title;
    public Button? btnBack, left, right;
    public ScrollMove? list;
    /// <summary>Said in the empty list when nobody else is on the board.</summary>
    public UIText? txtEmpty;
    /// <summary>The list shown, 0 world, 1 country, 2 area, 3 the daily sea: the title and the rows always belong to it.</summary>
    public int type;
    /// <summary>The list asked for last; only its answer is shown, and a failed one leaves the shown list.</summary>
    public int Asking { get; private set; }
    int _ticket;
    // The rows of the shown list, from the answer that brought them.
    List<robotmsg>? _board;
    // Where the server puts the player on the shown list; until it says (or offline), the player's own best places it.
    BoardStanding? _standing;

    // The rows in display order with the rank position each shows; rebuilt by refreshlist.
    readonly List<robotmsg> _rows = new();
    readonly List<int> _positions = new();
    readonly robotmsg _own = new();
    public int OwnIndex { get; private set; } = -1;
    public IReadOnlyList<robotmsg> Rows => _rows;
    public IReadOnlyList<int> Positions => _positions;
    /// <summary>The row Enter (or a pad's A) watches: moved by Up and Down, set by a press.</summary>
    public int Selected { get; private set; }
    /// <summary>A watched run is being fetched: one at a time, and none once the list has closed.</summary>
    public bool FetchingRun { get; private set; }
    int _watchTicket;
    // The list a watched run came from, shown again when it is over.
    (int Kind, List<robotmsg>? Board, int Row)? _beforeWatch;

    public override void OnAwake()
    {
        Session.Current.Register(this);
        btnBack?.onClick.AddListener(gotoMainPanel);
        left?.onClick.AddListener(onleftClick);
        right?.onClick.AddListener(onrightClick);
        if (list != null) list.fill = FillRow;
        myitem?.press?.onClick.AddListener(() => WatchRow(OwnIndex));
        type = 0;
        SetTitle(WorldTitle);
    }

    /// <summary>Every opening starts on the world list, which is what the start and end panels fetched.</summary>
    public override void Open()
    {
        base.Open();
        // Answers still on their way belong to an earlier opening.
        _ticket++;
        _watchTicket++;
        FetchingRun = false;
        _standing = null;
        itemobject?.gameObject.SetActive(false);
        GameGlobal.yingyihang(gameObject);
        var back = _beforeWatch;
        _beforeWatch = null;
        if (back != null && UIController.Instance?.LeavingFrom == UiPanel.PlayPanel)
        {
            // Back from a watched run: the same list, at the row that was watched.
            _board = back.Value.Board;
            type = Asking = back.Value.Kind;
            SetTitle(type == 1 ? CountryTitle : WorldTitle);
            refreshlist();
            Select(back.Value.Row);
            list?.ScrollTo(Selected);
            AskStanding(type);
            return;
        }
        type = Asking = 0;
        _board = null;
        SetTitle(WorldTitle);
        refreshlist();
        AskStanding(0);
    }

    /// <summary>Home goes to the top of the list here, so it writes no screen capture (F12 still does).</summary>
    public static bool TakesHomeKey => instance != null && instance.gameObject.activeInHierarchy;

    public override void OnUpdate()
    {
        var input = World.Current.Input;
        // Escape backs out the way every screen's does; Backspace too, on this list only.
        if (input.GetKeyDown(Key.Backspace)) gotoMainPanel();
        else if (input.GetKeyDown(Key.Left)) onleftClick();
        else if (input.GetKeyDown(Key.Right)) onrightClick();
        else if (input.GetKeyDown(Key.Up)) { Select(Selected - 1); list?.ScrollBy(-1); }
        else if (input.GetKeyDown(Key.Down)) { Select(Selected + 1); list?.ScrollBy(1); }
        else if (input.GetKeyDown(Key.Home)) { Select(0); list?.ScrollTo(0); }
        else if (input.GetKeyDown(Key.End)) { Select(_rows.Count - 1); list?.ScrollTo(_rows.Count - 1); }
        // Enter that pressed no control (nor opened this list) watches the chosen row.
        else if (input.GetKeyDown(Key.Enter) && !World.Current.Focus.SubmittedThisFrame && !OpenedThisFrame) WatchRow(Selected);
    }

    /// <summary>Chooses the row Enter watches, kept within the list, and shows it.</summary>
    public void Select(int index)
    {
        Selected = _rows.Count == 0 ? 0 : Math.Clamp(index, 0, _rows.Count - 1);
        if (list == null) return;
        foreach (var item in list.Items)
            if (item.GetComponent<PHItem>() is { } row) row.SetSelected(row.RowIndex == Selected && item.activeSelf);
    }

    /// <summary>The board a watched run of this list counts on.</summary>
    string BoardName => type == 1 ? BoardNames.Country : type == 2 ? BoardNames.Area : BoardNames.World;

    /// <summary>A row pressed (or chosen and Enter): that player's best verified run is fetched and played. A row
    /// with no run to watch, or an answer that cannot be played, says so and the list stays.</summary>
    public void WatchRow(int index)
    {
        if (!IsShown || FetchingRun || index < 0 || index >= _rows.Count) return;
        Select(index);
        var row = _rows[index];
        string id = row.PlayerId;
        int ticket = ++_watchTicket, kind = type;
        var board = _board;
        FetchingRun = true;
        HttpManager.sendWatchRun(id, BoardName, null, (record, message) =>
        {
            if (ticket != _watchTicket || !IsShown) return;
            FetchingRun = false;
            if (record == null)
            {
                EffLayer.instance?.msgbox(message, 2f);
                return;
            }
            if (RunWatch.Current is not { } watch) return;
            // A result still waiting on the end panel is left for good, as Home leaves it: its coins are paid.
            UIEndPanel.instance?.LeaveResultForWatch();
            _beforeWatch = (kind, board, index);
            if (!watch.Begin(record, row.RankName)) _beforeWatch = null;
        });
    }

    /// <summary>What the start and end panels' rank buttons do: ask for the world board and open the rank
    /// list once it has arrived, in place of <paramref name="from"/>. Nothing opens when it fails (the
    /// player has been told).</summary>
    public static void OpenAfterWorldList(UiPanel from, Action? opened = null)
    {
        HttpManager.sendRank(code =>
        {
            if (code != 0) return;
            UIController.Instance.Leave(from, PanelExit.RankList);
            opened?.Invoke();
        });
    }

    /// <summary>Back where the list was opened from: the main menu, or the end of the run it was asked from.</summary>
    public void gotoMainPanel()
    {
        Leave(PanelExit.Back);
    }

    public void onleftClick() => Step(1);

    public void onrightClick() => Step(-1);

    void Step(int by)
    {
        int at = Math.Max(0, Array.IndexOf(Cycle, Asking));
        Asking = Cycle[(at + by + Cycle.Length) % Cycle.Length];
        refreshtype();
    }

    /// <summary>Asks for the chosen board; the title and the rows change together when its answer arrives,
    /// and stay as they were if it does not. An answer to an earlier request is not shown.</summary>
    public void refreshtype()
    {
        int ticket = ++_ticket, kind = Asking;
        webcallback arrived = code => Arrived(code, ticket, kind);
        switch (kind)
        {
            case 0: HttpManager.sendRank(arrived); break;
            case 1: HttpManager.sendRank2(arrived); break;
            case DailyKind: HttpManager.sendRankDaily(arrived); break;
            default: HttpManager.sendRank3(arrived); break;
        }
    }

    void Arrived(int code, int ticket, int kind)
    {
        if (ticket != _ticket || !gameObject.activeInHierarchy) return;
        if (code != 0) { Asking = type; return; }
        ShowBoard(kind, HttpManager.LastBoard);
        AskStanding(kind);
    }

    /// <summary>Shows <paramref name="rows"/> as the list <paramref name="kind"/>, under its title.</summary>
    public void ShowBoard(int kind, List<robotmsg> rows)
    {
        type = Asking = kind;
        _board = rows;
        if (_standing?.Kind != kind) _standing = null;
        if (kind != 2) SetTitle(kind == 0 ? WorldTitle : kind == 1 ? CountryTitle : DailyTitle);
        refreshlist();
    }

    /// <summary>Asks the server where the player stands on the list shown; its answer places the player's row,
    /// if the same list is still shown when it comes.</summary>
    void AskStanding(int kind)
    {
        if (kind >= 2) return;
        int ticket = _ticket;
        HttpManager.sendStanding(kind, code =>
        {
            if (code != 0 || ticket != _ticket || type != kind || !gameObject.activeInHierarchy || HttpManager.LastStanding is not { } standing) return;
            ShowStanding(standing);
        });
    }

    /// <summary>Places the player's row where the server ranks it on the list shown.</summary>
    public void ShowStanding(BoardStanding standing)
    {
        if (standing.Kind != type) return;
        _standing = standing;
        refreshlist();
    }

    void SetTitle(string english)
    {
        if (title == null) return;
        title.text = english;
        GameGlobal.yingyihan(title);
    }

    /// <summary>Builds the rows: the board's entries with the player's own one at its place, and the player's fixed
    /// row. The place is the server's rank when it has said (below the top rows, the rows about the player follow
    /// them); until then, or offline, it is before the first entry the player's best beats (after every equal score).</summary>
    public void refreshlist()
    {
        var entries = _board ?? (GameController.HasInstance ? GameController.Instance.sectionManager?.robotmsgList : null);
        entries ??= [];
        var standing = _standing?.Kind == type && type < 2 ? _standing : null;
        int h = type == DailyKind ? OwnDailyBest() : standing?.Score ?? UIEndPanel.highscore;
        _rows.Clear();
        _positions.Clear();
        OwnIndex = -1;
        _own.RankId = -1;
        _own.PortraitId = UISettingPanel.touxiangindex;
        _own.RankName = UISettingPanel.playname;
        _own.RankScore = h;
        _own.Country = HttpManager.guojia;
        _own.PlayerId = HttpManager.playerid ?? "";

        int k;
        if (standing != null) k = standing.Rank - 1;
        else
        {
            k = entries.FindIndex(e => e.RankScore < h);
            // A short board is the whole board: a player with a score is placed after its last entry.
            if (k < 0 && h > 0 && entries.Count < FullBoard) k = entries.Count;
        }
        bool merge = k >= 0 && type != 2;
        for (int j = 0; j < entries.Count; j++)
        {
            if (merge && j == k) AddOwn(k);
            _rows.Add(entries[j]);
            _positions.Add(merge && j >= k ? j + 1 : j);
        }
        if (merge && k == entries.Count) AddOwn(k);
        // Ranked below the top rows: the rows about the player, at their own ranks.
        if (merge && k > entries.Count)
        {
            foreach (var row in standing!.Rows)
            {
                if (row.RankId <= entries.Count) continue;
                if (OwnIndex < 0 && row.RankId > k) AddOwn(k);
                _rows.Add(row);
                _positions.Add(row.RankId - 1);
            }
            if (OwnIndex < 0) AddOwn(k);
        }
        if (myitem != null)
        {
            if (merge) myitem.setdata(k, _own, type);
            else if (type != 2 && h >= 0) myitem.setdata(-1, _own, type);
        }
        list?.Build();
        Selected = Math.Clamp(OwnIndex >= 0 ? OwnIndex : 0, 0, Math.Max(0, _rows.Count - 1));
        list?.SetCount(_rows.Count);
        txtEmpty?.gameObject.SetActive(entries.Count == 0);
        if (OwnIndex >= 0) list?.ScrollTo(OwnIndex);
    }

    /// <summary>The player's best daily run of the board's day, kept in the data folder; 0 without one.</summary>
    static int OwnDailyBest()
    {
        string day = HttpManager.BoardDay ?? DailySea.Today;
        var store = RunTape.Current?.Store;
        if (store == null || !File.Exists(store.DailyBestPath(day))) return 0;
        return RunStore.Load(store.DailyBestPath(day), out _)?.Score ?? 0;
    }

    void AddOwn(int position)
    {
        OwnIndex = _rows.Count;
        _rows.Add(_own);
        _positions.Add(position);
    }

    void FillRow(GameObject item, int index)
    {
        var row = item.GetComponent<PHItem>();
        if (row == null || index >= _rows.Count) return;
        row.setdata(_positions[index], _rows[index], type);
        row.RowIndex = index;
        row.SetSelected(index == Selected);
        if (row.press != null && !row.PressWired)
        {
            row.PressWired = true;
            row.press.onClick.AddListener(() => WatchRow(row.RowIndex));
        }
    }

    /// <summary>Removes every child of a transform, each detached before it is destroyed.</summary>
    public static void DestroyChildren(Transform t)
    {
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i);
            child.SetParent(null);
            GameObject.Destroy(child.gameObject);
        }
    }

    /// <summary>A shown copy of the template under the parent, at its origin.</summary>
    public static GameObject AddChild(Transform parent, GameObject template)
    {
        var go = GameObject.Instantiate(template, parent);
        go.transform.localPosition = System.Numerics.Vector3.Zero;
        go.transform.localRotation = System.Numerics.Quaternion.Identity;
        go.transform.localScale = System.Numerics.Vector3.One;
        go.layer = parent.gameObject.layer;
        go.SetActive(true);
        return go;
    }
}
