using System.Globalization;
using System.Text;
using Engine;
using Game.GlobalComponent;

namespace Game.World;

/// <summary>
/// A debug overlay (F2) over the city: a map of the sector grid with the active block, the viewer's sector
/// and the look-ahead sectors, and the stash, pool and culling counts.
/// </summary>
public class CityDebugOverlay : Behaviour
{
    public KeyCode ToggleKey = KeyCode.F2;
    public bool Visible = true;

    private readonly StringBuilder text = new(512);
    private readonly HashSet<int> block = new();
    private readonly List<int> around = new(25);
    // The figures the text shows, as shown (rounded as printed); the text is made again only when one changes.
    private readonly List<long> figures = new(64);
    private readonly List<long> shownFigures = new(64);
    private string shownText = "";

    /// <summary>The overlay's text as last drawn.</summary>
    public string Text => shownText;

    public override void Update()
    {
        if (Input.GetKeyDown(ToggleKey)) Visible = !Visible;
        if (!Visible || !SectorManager.InstanceExists) return;
        var grid = SectorManager.Instance;
        const float cell = 14f, x0 = 12f, y0 = 12f;
        int lines = grid.SectorLineCount;
        block.Clear();
        around.Clear();
        grid.GetAroundSectorsNonAlloc(grid.ViewerSector, around);
        foreach (int s in around) block.Add(s);
        Draw2D.Rect(new Rect(x0 - 4, y0 - 4, lines * cell + 8, lines * cell + 8), new Color(0f, 0f, 0f, 0.55f));
        var active = grid.ActiveSectors;
        for (int r = 0; r < lines; r++)
        {
            for (int c = 0; c < lines; c++)
            {
                int s = c + r * lines;
                bool on = false;
                for (int i = 0; i < active.Count; i++) if (active[i] == s) { on = true; break; }
                var color = s == grid.ViewerSector ? new Color(1f, 0.9f, 0.2f)
                    : on && !block.Contains(s) ? new Color(0.2f, 0.85f, 0.95f)
                    : on ? new Color(0.25f, 0.8f, 0.3f)
                    : new Color(0.35f, 0.35f, 0.38f, 0.8f);
                // North up: row 0 (south) at the bottom.
                Draw2D.Rect(new Rect(x0 + c * cell, y0 + (lines - 1 - r) * cell, cell - 2, cell - 2), color);
            }
        }

        if (CollectFigures(grid)) shownText = BuildText(grid);
        Draw2D.Text(shownText, x0 + lines * cell + 16, y0, 15f, Color.White);
    }

    /// <summary>Gathers the figures of the text; true when any differs from those last shown.</summary>
    private bool CollectFigures(SectorManager grid)
    {
        figures.Clear();
        var p = grid.DynamicWorldCenter;
        figures.Add(Shown(p.X, 1f));
        figures.Add(Shown(p.Y, 1f));
        figures.Add(Shown(p.Z, 1f));
        figures.Add(grid.ViewerSector);
        figures.Add(Shown(grid.DynamicCenterVelocity.Length(), 10f));
        figures.Add(Shown(grid.UpdatePeriod, 100f));
        figures.Add(grid.IsExtraSectors() ? 1 : 0);
        figures.Add(grid.ActiveSectors.Count);
        var stash = StashManager.Instance;
        figures.Add(stash is null ? -1 : stash.CountOn());
        figures.Add(stash is null ? -1 : stash.ManagedCount);
        figures.Add(CityRenderCuller.VisibleCount);
        figures.Add(CityRenderCuller.RegisteredCount);
        if (PoolManager.InstanceExists)
        {
            var pool = PoolManager.Instance;
            figures.Add(pool.ItemInUseCount);
            figures.Add(pool.TotalItemsCount);
            figures.Add(pool.PendingFillRequests);
            // A pool added shows as a change of the count; pools are never taken away.
            figures.Add(pool.PoolNames.Count);
            foreach (var name in pool.PoolNames)
            {
                figures.Add(pool.GetConfig(name)!.ItemsInUse);
                figures.Add(pool.VacantCount(name));
            }
        }
        bool changed = figures.Count != shownFigures.Count;
        for (int i = 0; !changed && i < figures.Count; i++) changed = figures[i] != shownFigures[i];
        if (!changed) return false;
        shownFigures.Clear();
        shownFigures.AddRange(figures);
        return true;
    }

    // A value as the text rounds it, in units of its last printed digit.
    private static long Shown(float value, float perUnit) =>
        float.IsFinite(value) ? (long)MathF.Round(value * perUnit, MidpointRounding.AwayFromZero) : long.MinValue;

    private string BuildText(SectorManager grid)
    {
        text.Clear();
        var ci = CultureInfo.InvariantCulture;
        var p = grid.DynamicWorldCenter;
        var active = grid.ActiveSectors;
        text.Append("viewer ").Append(p.X.ToString("F0", ci)).Append(", ").Append(p.Y.ToString("F0", ci)).Append(", ").Append(p.Z.ToString("F0", ci))
            .Append("  sector ").Append(grid.ViewerSector)
            .Append("  speed ").Append(grid.DynamicCenterVelocity.Length().ToString("F1", ci))
            .Append("  period ").Append(grid.UpdatePeriod.ToString("F2", ci)).Append(" s")
            .Append(grid.IsExtraSectors() ? "  look-ahead" : "").Append('\n');
        text.Append("active sectors ").Append(active.Count);
        var stash = StashManager.Instance;
        if (stash is not null) text.Append("  stash on ").Append(stash.CountOn()).Append('/').Append(stash.ManagedCount);
        text.Append("  drawn ").Append(CityRenderCuller.VisibleCount).Append('/').Append(CityRenderCuller.RegisteredCount).Append('\n');
        if (PoolManager.InstanceExists)
        {
            var pool = PoolManager.Instance;
            text.Append("pool in use ").Append(pool.ItemInUseCount).Append(", made ").Append(pool.TotalItemsCount)
                .Append(", refills pending ").Append(pool.PendingFillRequests).Append('\n');
            foreach (var name in pool.PoolNames)
            {
                var cfg = pool.GetConfig(name)!;
                text.Append("  ").Append(name).Append(": ").Append(cfg.ItemsInUse).Append(" in use, ").Append(pool.VacantCount(name)).Append(" vacant\n");
            }
        }
        text.Append("F2 overlay  RMB look  WASD move  Q/E down/up  Shift fast  T throw a box");
        return text.ToString();
    }
}
