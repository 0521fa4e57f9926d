using Surf.Engine;

namespace Surf.Game;

/// <summary>The difficulty curve: the data asset's pace rows by seconds of riding set how fast the sea goes
/// by and how often a rock is aimed at the surfer's line.</summary>
public sealed partial class GameController
{
    /// <summary>An aimed rock is never placed nearer than this ahead of the surfer: there is always time to
    /// see it and steer.</summary>
    const float AimedRockLead = 25f;

    /// <summary>Nothing is placed nearer than this ahead of the surfer (the first fill starts at the surfer's
    /// feet): an obstacle in the first second of a run is a fall nobody could avoid.</summary>
    const float ClearLead = 25f;

    /// <summary>How far along the sea an obstacle goes: never within <see cref="ClearLead"/> of the surfer.</summary>
    float PlaceZ(int z)
    {
        if (_roleController == null) return z;
        return MathF.Max(z, _roleController.transform.localPosition.Z + ClearLead);
    }

    /// <summary>The row of the curve for this point of the run; null when the asset has none.</summary>
    public TablePace? CurrentPace
    {
        get
        {
            var rows = sectionManager?.paceList;
            if (rows == null || rows.Count == 0) return null;
            var row = rows[0];
            for (int i = 1; i < rows.Count && rows[i].fromSecond <= gametime; i++) row = rows[i];
            return row;
        }
    }

    void ApplyPace()
    {
        if (_roleController == null) return;
        var pace = CurrentPace;
        _roleController.paceFactor = pace == null ? 1f : pace.speed / 100f;
    }

    /// <summary>Where a rock goes across the sea: on the surfer's line as often as the curve aims, else anywhere.</summary>
    float RockX(int blockId, float z)
    {
        var pace = CurrentPace;
        if (pace != null && pace.aim > 0 && blockId is >= 1001 and <= 1010 && _roleController != null)
        {
            var at = _roleController.transform.localPosition;
            if (z >= at.Z + AimedRockLead && Rng.Range(0, 100) < pace.aim)
                return Math.Clamp(at.X + Rng.Range(-0.8f, 0.8f), -randX, randX);
        }
        return Rng.Range(-(float)randX, randX);
    }
}
