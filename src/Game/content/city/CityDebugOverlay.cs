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

    /// <summary>The controls line at the foot, the free-fly viewer's; none where the debug panel lists the keys.</summary>
    public string? HelpLine = "F2 overlay  RMB look  WASD move  Q/E down/up  Shift fast  T throw a box";

    private readonly HashSet<int> block = new();
    private readonly List<int> around = new(25);
    // Drawn piece by piece, so a viewer on the move, whose figures change every frame, makes no string.
    private readonly OverlayText text = new();

    /// <summary>The overlay's text as last drawn.</summary>
    public string Text => text.Text;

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

        text.Begin(x0 + lines * cell + 16, y0, 15f, Color.White);
        WriteText(grid);
    }

    private void WriteText(SectorManager grid)
    {
        var p = grid.DynamicWorldCenter;
        var active = grid.ActiveSectors;
        text.Label("viewer ").Number(p.X, 0).Label(", ").Number(p.Y, 0).Label(", ").Number(p.Z, 0)
            .Label("  sector ").Number(grid.ViewerSector)
            .Label("  speed ").Number(grid.DynamicCenterVelocity.Length(), 1)
            .Label("  period ").Number(grid.UpdatePeriod, 2).Label(" s")
            .Label(grid.IsExtraSectors() ? "  look-ahead" : "").Line();
        text.Label("active sectors ").Number(active.Count);
        var stash = StashManager.Instance;
        if (stash is not null) text.Label("  stash on ").Number(stash.CountOn()).Label("/").Number(stash.ManagedCount);
        text.Label("  drawn ").Number(CityRenderCuller.VisibleCount).Label("/").Number(CityRenderCuller.RegisteredCount).Line();
        if (PoolManager.InstanceExists)
        {
            var pool = PoolManager.Instance;
            text.Label("pool in use ").Number(pool.ItemInUseCount).Label(", made ").Number(pool.TotalItemsCount)
                .Label(", refills pending ").Number(pool.PendingFillRequests).Line();
            foreach (var name in pool.PoolNames)
            {
                var cfg = pool.GetConfig(name)!;
                text.Label("  ").Label(name).Label(": ").Number(cfg.ItemsInUse).Label(" in use, ").Number(pool.VacantCount(name)).Label(" vacant").Line();
            }
        }
        if (FactionsManager.InstanceExists)
        {
            float police = FactionsManager.Instance.GetPlayerRelationsValue(Faction.Police);
            text.Label("police standing ").Number(police, 2).Label("  stars ").Number((int)(MathF.Abs(police) / PlayerRelations.OneStarWeight)).Line();
        }
        if (Game.Vehicle.CarController.Driven is { } car)
            text.Label("car ").Number(car.speed, 0).Label(" km/h  gear ").Number(car.currGear).Line();
        if (HelpLine is not null) text.Label(HelpLine);
    }
}
