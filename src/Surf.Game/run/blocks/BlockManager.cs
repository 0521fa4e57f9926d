using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The obstacle pool: templates under "BlockPool" by id, and every copy ever made, reused in
/// the order they were made.</summary>
public sealed class BlockManager : Component
{
    /// <summary>The scene's BlockManager; asking in a scene without one throws, naming it.</summary>
    public static BlockManager Instance => Session.Current.Get<BlockManager>();
    /// <summary>The scene's BlockManager, or null where it may lawfully be missing (the state hash, taken in any scene).</summary>
    public static BlockManager? InstanceOrNull => Session.Current.Find<BlockManager>();

    public bool isUseTestID;
    public int testBlockId = ObstacleKinds.LastRockId;
    /// <summary>The highest rock id; which placements are scattered is the kind's row's to say.</summary>
    public int blockStoneIdMax => ObstacleKinds.LastRockId;
    /// <summary>Idle copies of each obstacle made when the scene loads, so a run never stops to copy a template.</summary>
    public int prewarmCopies = 10;
    public Transform? transBlockPool;
    public readonly Dictionary<int, BlockBase> blocksDic = new();
    public readonly List<BlockBase> blocksPool = new();
    // Which copies of the pool are placed on the sea, by their place in it: the looks over the sea each
    // frame go from one placed copy to the next instead of loading every copy the pool holds (hundreds).
    BitSet _placed; // not readonly: see BitSet
    int _placedCount;
    // Each template's copies in the pool's order, so finding an idle one looks at that obstacle's copies only.
    readonly Dictionary<int, List<BlockBase>> _copiesById = new();

    protected override void Awake()
    {
        Session.Current.Register(this);
        transBlockPool = transform.Find("BlockPool");
        if (transBlockPool == null) return;
        for (int i = 0; i < transBlockPool.childCount; i++)
        {
            var child = transBlockPool.GetChild(i);
            var block = child.gameObject.GetComponent<BlockBase>();
            if (block == null) continue;
            child.gameObject.name = block.BlockType + "_" + block.ID;
            blocksDic[block.ID] = block;
        }
    }

    /// <summary>On the first frame the whole pool is awake, so the copies made here wake at once.</summary>
    protected override void Start()
    {
        var resources = World.Current.Resources;
        var mostOnTheSea = resources.Has("section") ? resources.Load<GameSectionManager>("section")?.MostOnTheSea() : null;
        foreach (var (id, template) in blocksDic)
        {
            // As many as the kind's row asks (rocks come in crowds, coins in long rows), and no fewer than the
            // tables can put on the sea at once.
            int copies = prewarmCopies * template.Kind.PoolCopies;
            if (mostOnTheSea != null && mostOnTheSea.TryGetValue(id, out int most)) copies = Math.Max(copies, most);
            for (int i = 0; i < copies; i++)
            {
                var copy = GameObject.Instantiate(template.gameObject, transBlockPool);
                // Woken once and put away: its first placement costs nothing either.
                copy.SetActive(true);
                copy.SetActive(false);
                AddToPool(copy.GetComponent<BlockBase>()!);
            }
        }
        // Hit effects are spawned beside the obstacles, under the pool, while a run goes on.
        transBlockPool?.ReserveChildren(transBlockPool.childCount + 32);
    }

    public BlockBase? GetBlockByTypeID(int blockId)
    {
        if (_copiesById.TryGetValue(blockId, out var copies))
            foreach (var b in copies)
                if (!b._isActive) return b;
        if (!blocksDic.TryGetValue(blockId, out var template))
        {
            Log.Error($"no obstacle template with id {blockId}");
            return null;
        }
        var copy = GameObject.Instantiate(template.gameObject, transBlockPool).GetComponent<BlockBase>()!;
        AddToPool(copy);
        return copy;
    }

    void AddToPool(BlockBase copy)
    {
        copy._poolIndex = blocksPool.Count;
        copy._pool = this;
        blocksPool.Add(copy);
        _placed.Reserve(blocksPool.Count);
        if (!_copiesById.TryGetValue(copy.ID, out var copies)) _copiesById[copy.ID] = copies = new List<BlockBase>();
        copies.Add(copy);
        if (copy._isActive) NotePlaced(copy, true);
    }

    /// <summary>A copy of the pool was placed on the sea or put away.</summary>
    internal void NotePlaced(BlockBase copy, bool placed)
    {
        int index = copy._poolIndex;
        if ((uint)index >= (uint)blocksPool.Count || !ReferenceEquals(blocksPool[index], copy)) return;
        if (_placed.Contains(index) == placed) return;
        if (placed) _placed.Add(index);
        else _placed.Remove(index);
        _placedCount += placed ? 1 : -1;
    }

    /// <summary>The place in <see cref="blocksPool"/> of the next copy on the sea after <paramref name="after"/>
    /// (−1 to start), in the pool's order, or −1 when there is none.</summary>
    public int NextPlaced(int after) => _placed.Next(after, blocksPool.Count);

    public void CreateBlock(int blockId, float pos_X, float pos_Z)
    {
        if (isUseTestID) blockId = testBlockId;
        var block = GetBlockByTypeID(blockId);
        if (block == null) return;
        if (block.Kind.Scattered)
        {
            block.SetLocalRotationY(Rng.Range(0, 360));
            block.SetLocalScale(Rng.Range(0.5f, 1f));
        }
        block.SetStartPos(pos_X, pos_Z);
    }

    public void StopBlocks()
    {
        for (int i = NextPlaced(-1); i >= 0; i = NextPlaced(i)) blocksPool[i].Recycle();
    }

    public void clearenemy50()
    {
        var surfer = GameController.HasInstance ? GameController.Instance._roleController : null;
        if (surfer == null) return;
        var at = surfer.transform.localPosition;
        for (int i = NextPlaced(-1); i >= 0; i = NextPlaced(i))
        {
            var b = blocksPool[i];
            if (Vector3.Distance(b.transform.localPosition, at) < 50f) b.Recycle();
        }
    }

    /// <summary>How many copies are placed on the sea now.</summary>
    public int ActiveCount => _placedCount;
}
