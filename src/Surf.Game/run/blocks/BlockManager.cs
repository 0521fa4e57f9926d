using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The obstacle pool: templates under "BlockPool" by id, and every copy ever made, reused in
/// the order they were made.</summary>
public sealed class BlockManager : Component
{
    static BlockManager? _instance;
    public static BlockManager? Instance => _instance;

    public bool isUseTestID;
    public int testBlockId = 1010;
    public int blockStoneIdMax = 1010;
    /// <summary>Idle copies of each obstacle made when the scene loads, so a run never stops to copy a template.</summary>
    public int prewarmCopies = 10;
    public Transform? transBlockPool;
    public readonly Dictionary<int, BlockBase> blocksDic = new();
    public readonly List<BlockBase> blocksPool = new();

    internal static void ResetStatics() => _instance = null;

    protected override void Awake()
    {
        _instance = this;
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
        foreach (var (id, template) in blocksDic)
        {
            // Rocks come in crowds, and coins in long rows.
            int copies = id == 1014 ? prewarmCopies * 6 : id is > 1000 and <= 1010 ? prewarmCopies * 2 : prewarmCopies;
            for (int i = 0; i < copies; i++)
            {
                var copy = GameObject.Instantiate(template.gameObject, transBlockPool);
                // Woken once and put away: its first placement costs nothing either.
                copy.SetActive(true);
                copy.SetActive(false);
                blocksPool.Add(copy.GetComponent<BlockBase>()!);
            }
        }
        // Hit effects are spawned beside the obstacles, under the pool, while a run goes on.
        transBlockPool?.ReserveChildren(transBlockPool.childCount + 32);
    }

    public BlockBase? GetBlockByTypeID(int blockId)
    {
        for (int i = 0; i < blocksPool.Count; i++)
        {
            var b = blocksPool[i];
            if (!b._isActive && b.ID == blockId) return b;
        }
        if (!blocksDic.TryGetValue(blockId, out var template))
        {
            Log.Error($"no obstacle template with id {blockId}");
            return null;
        }
        var copy = GameObject.Instantiate(template.gameObject, transBlockPool).GetComponent<BlockBase>()!;
        blocksPool.Add(copy);
        return copy;
    }

    public void CreateBlock(int blockId, float pos_X, float pos_Z)
    {
        if (isUseTestID) blockId = testBlockId;
        var block = GetBlockByTypeID(blockId);
        if (block == null) return;
        if (blockId > 1000 && blockId <= blockStoneIdMax)
        {
            block.SetLocalRotationY(Rng.Range(0, 360));
            block.SetLocalScale(Rng.Range(0.5f, 1f));
        }
        block.SetStartPos(pos_X, pos_Z);
    }

    public void StopBlocks()
    {
        for (int i = 0; i < blocksPool.Count; i++)
            if (blocksPool[i]._isActive) blocksPool[i].Recycle();
    }

    public void clearenemy50()
    {
        var surfer = GameController.HasInstance ? GameController.Instance._roleController : null;
        if (surfer == null) return;
        var at = surfer.transform.localPosition;
        for (int i = 0; i < blocksPool.Count; i++)
        {
            var b = blocksPool[i];
            if (b._isActive && Vector3.Distance(b.transform.localPosition, at) < 50f) b.Recycle();
        }
    }

    /// <summary>How many copies are placed on the sea now.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < blocksPool.Count; i++) if (blocksPool[i]._isActive) n++;
            return n;
        }
    }
}
