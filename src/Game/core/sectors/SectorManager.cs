using System.Globalization;
using System.Numerics;
using Corvel.Framework;
using Engine;

namespace Game.GlobalComponent;

/// <summary>
/// The square grid of city sectors around the viewer. It keeps the active block of sectors, widens it
/// ahead of fast movement and tells listeners which sectors woke up and which went to sleep.
/// </summary>
public class SectorManager : Behaviour
{
    public const string NotInitializedMessage = "SectorManager is not initialized";
    public const string OutOfGridMessage = "Out of sector net for Position: ";
    public const float VelocityEpsilon = 0.1f;
    public const float ExtraSectorsAtVelocity = 15.0f;
    private const float LookAheadAxisThreshold = 0.3f;
    private const int BlockRadius = 2;

    private static SectorManager? instance;

    static SectorManager() => RuntimeResetHooks.Register(() => instance = null);

    public float SectorUpdateTime = 2f;
    public float SectorUpdateTimeSpeedFactor = 0.2f;
    public float SectorSize = 100f;
    public int SectorLineCount = 10;
    public bool IsDebug;

    private readonly List<Action<int[]>> activateSectors = new();
    private readonly List<Action<int[]>> deactivateSectors = new();
    private SlowUpdateProc? sectorUpdateProc;
    private Transform? dynamicWorldCenter;
    private int viewerSector = -1;
    private int[] activeSectors = Array.Empty<int>();
    private readonly List<int> debugActiveSectors = new(2 * BlockSide * BlockSide);
    private readonly List<int> debugDeactiveSectors = new(2 * BlockSide * BlockSide);
    private Vector3 dynamicCenterVelocity = Vector3.Zero;
    private Vector3 dynamicWorldCenterOld = Vector3.Zero;
    private bool refreshSectors;
    private bool started;

    // Scratch lists of the update.
    private readonly List<int> scratchNew = new(64);
    private readonly List<int> scratchDiff = new(64);

    // The sets of a change (the new active set, what woke, what slept) are arrays of the grid's own, reused so that
    // streaming allocates nothing: the arrays of one change are left as they are through the next change and
    // written again at the one after, so a listener may hold what it was given until it is given the next.
    // A change gives out three sets, none longer than two blocks (the viewer's and the one ahead of fast movement).
    private readonly SectorSetArrays setArrays = new(longestSet: 2 * BlockSide * BlockSide, setsPerChange: 3);

    private const int BlockSide = 2 * BlockRadius + 1;

    /// <summary>The scene's grid; raises when the scene has none.</summary>
    public static SectorManager Instance
    {
        get
        {
            if (instance == null) instance = FindObjectOfType<SectorManager>();
            if (instance == null) throw new InvalidOperationException(NotInitializedMessage);
            return instance;
        }
    }

    public static bool InstanceExists
    {
        get
        {
            if (instance == null) instance = FindObjectOfType<SectorManager>();
            return instance != null;
        }
    }

    public override void Awake()
    {
        if (instance == null) instance = this;
        if (!ReferenceEquals(instance, this)) return;
        sectorUpdateProc = new SlowUpdateProc(SectorUpdate, 1f);
        TakeViewer();
        // Registered always, as the scene may switch the debug flag after the grid is made.
        AddOnActivateListener(s => { if (IsDebug) CopyInto(debugActiveSectors, s); });
        AddOnDeactivateListener(s => { if (IsDebug) CopyInto(debugDeactiveSectors, s); });
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private void TakeViewer()
    {
        if (dynamicWorldCenter == null)
        {
            var cam = Camera.Main;
            if (cam is null) return;
            dynamicWorldCenter = cam.Transform;
        }
        StartGrid();
    }

    private void StartGrid()
    {
        if (started || dynamicWorldCenter == null) return;
        started = true;
        dynamicWorldCenterOld = dynamicWorldCenter.Position;
        viewerSector = GetSector(dynamicWorldCenterOld);
        activeSectors = GetAroundSectors(viewerSector);
    }

    /// <summary>Follows another viewer than the main camera (a test rig, a demo fly-through).</summary>
    public void SetDynamicWorldCenter(Transform viewer)
    {
        dynamicWorldCenter = viewer;
        StartGrid();
    }

    public override void FixedUpdate()
    {
        if (!ReferenceEquals(instance, this)) return;
        if (!started) TakeViewer();
        if (!started) return;
        sectorUpdateProc!.ProceedOnFixedUpdate();
    }

    public Vector3 DynamicWorldCenter => dynamicWorldCenter != null ? dynamicWorldCenter.Position : Vector3.Zero;

    public float DynamicSectorSize => IsExtraSectors() ? SectorSize * 2f : SectorSize;

    public bool IsExtraSectors() => dynamicCenterVelocity.Length() > ExtraSectorsAtVelocity;

    public float SectorCount => SectorLineCount * SectorLineCount;

    /// <summary>The viewer's sector at the last update.</summary>
    public int ViewerSector => viewerSector;

    /// <summary>The current period of the sector update, in seconds.</summary>
    public float UpdatePeriod => sectorUpdateProc?.UpdateTime ?? SectorUpdateTime;

    /// <summary>The viewer velocity estimate (it points against the motion).</summary>
    public Vector3 DynamicCenterVelocity => dynamicCenterVelocity;

    /// <summary>The active set as held, without the viewer's sector appended.</summary>
    public IReadOnlyList<int> ActiveSectors => activeSectors;

    public IReadOnlyList<int> DebugActiveSectors => debugActiveSectors;

    public IReadOnlyList<int> DebugDeactiveSectors => debugDeactiveSectors;

    public Vector3 StartPoint()
    {
        float half = SectorSize * SectorLineCount * 0.5f;
        return Transform.Position - Transform.Forward * half - Transform.Right * half;
    }

    public Vector3 EndPoint()
    {
        float half = SectorSize * SectorLineCount * 0.5f;
        return Transform.Position + Transform.Forward * half + Transform.Right * half;
    }

    /// <summary>Whether a position lies on the grid, asked without the error an outside position logs.</summary>
    public bool IsOnGrid(Vector3 position)
    {
        var start = StartPoint();
        var end = EndPoint();
        return !float.IsNaN(position.X) && !float.IsNaN(position.Z)
            && position.X >= start.X && position.Z >= start.Z && position.X <= end.X && position.Z <= end.Z;
    }

    /// <summary>The sector of a position, or -1 outside the grid (logged unless exactly on the far edge).</summary>
    public int GetSector(Vector3 position)
    {
        var start = StartPoint();
        var end = EndPoint();
        if (position.X < start.X || position.Z < start.Z || position.X > end.X || position.Z > end.Z || float.IsNaN(position.X) || float.IsNaN(position.Z))
        {
            Debug.LogError(OutOfGridMessage + FormatPosition(position));
            return -1;
        }
        int c = (int)MathF.Floor((position.X - start.X) / SectorSize);
        int r = (int)MathF.Floor((position.Z - start.Z) / SectorSize);
        if (c < 0 || r < 0 || c >= SectorLineCount || r >= SectorLineCount) return -1;
        return c + r * SectorLineCount;
    }

    private static string FormatPosition(Vector3 p) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", p.X, p.Y, p.Z);

    public int SectorByCoords(int x, int z)
    {
        if (x < 0 || z < 0 || x >= SectorLineCount || z >= SectorLineCount) return -1;
        return x + z * SectorLineCount;
    }

    public void GetSectorCoords(int sector, out int x, out int z)
    {
        x = sector % SectorLineCount;
        z = sector / SectorLineCount;
    }

    public Vector3 GetSectorCenter(int sector)
    {
        GetSectorCoords(sector, out int c, out int r);
        return StartPoint() + Transform.Right * ((c + 0.5f) * SectorSize) + Transform.Forward * ((r + 0.5f) * SectorSize);
    }

    public float DistanceInSectors(int sector1, int sector2)
    {
        GetSectorCoords(sector1, out int x1, out int z1);
        GetSectorCoords(sector2, out int x2, out int z2);
        float dx = x1 - x2, dz = z1 - z2;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>The in-grid sectors of the 5 x 5 block around the centre, the centre last; empty outside the grid.</summary>
    public int[] GetAroundSectors(int centerSector)
    {
        var list = new List<int>(25);
        AppendAroundSectors(centerSector, list);
        return list.ToArray();
    }

    private void AppendAroundSectors(int centerSector, List<int> into)
    {
        if (centerSector < 0 || centerSector >= SectorLineCount * SectorLineCount) return;
        GetSectorCoords(centerSector, out int cx, out int cz);
        for (int dx = -BlockRadius; dx <= BlockRadius; dx++)
        {
            for (int dz = -BlockRadius; dz <= BlockRadius; dz++)
            {
                if (dx == 0 && dz == 0) continue;
                int s = SectorByCoords(cx + dx, cz + dz);
                if (s >= 0) into.Add(s);
            }
        }
        into.Add(centerSector);
    }

    public bool IsInActiveSector(Vector3 position)
    {
        int s = GetSector(position);
        if (s == viewerSector) return true;
        return Array.IndexOf(activeSectors, s) >= 0;
    }

    /// <summary>The active set followed by the viewer's sector (listed twice, as the set holds it too).</summary>
    public int[] GetAllActiveSectors()
    {
        var all = new int[activeSectors.Length + 1];
        activeSectors.CopyTo(all, 0);
        all[^1] = viewerSector;
        return all;
    }

    public void GetAllActiveSectorsNonAlloc(List<int> list)
    {
        for (int i = 0; i < activeSectors.Length; i++) list.Add(activeSectors[i]);
        list.Add(viewerSector);
    }

    /// <summary>
    /// Calls the listener with the sectors that woke, at every change of the active set. The array is the grid's own:
    /// it holds until the listener is called again; copy it to keep it longer.
    /// </summary>
    public void AddOnActivateListener(Action<int[]> listener) => activateSectors.Add(listener);

    /// <summary>Calls the listener with the sectors that went to sleep; the array holds as the activate listener's does.</summary>
    public void AddOnDeactivateListener(Action<int[]> listener) => deactivateSectors.Add(listener);

    /// <summary>The in-grid sectors of the 5 x 5 block around the centre, the centre last, added to the list.</summary>
    public void GetAroundSectorsNonAlloc(int centerSector, List<int> into) => AppendAroundSectors(centerSector, into);

    /// <summary>After the player's death: every sector sleeps at the next update and wakes at the one after.</summary>
    public void PlayerDieEvent() => refreshSectors = true;

    private void SectorUpdate()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        SectorUpdate(sectorUpdateProc!.DeltaTime);
        UpdateTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        UpdateCount++;
    }

    /// <summary>Stopwatch ticks spent in sector updates (listeners included) since the grid was made, for the benchmark.</summary>
    public long UpdateTicks { get; private set; }

    /// <summary>Sector updates run since the grid was made.</summary>
    public int UpdateCount { get; private set; }

    /// <summary>One sector update; <paramref name="deltaTime"/> is the time since the last one.</summary>
    internal void SectorUpdate(float deltaTime)
    {
        var current = DynamicWorldCenter;
        var v = deltaTime > 0f ? (dynamicWorldCenterOld - current) / deltaTime : Vector3.Zero;
        v.Y = 0f;
        if (v.Length() < VelocityEpsilon) v = Vector3.Zero;
        dynamicCenterVelocity = v;
        float speed = v.Length();
        sectorUpdateProc!.UpdateTime = SectorUpdateTime / (1f + speed * SectorUpdateTimeSpeedFactor);

        int centre = GetSector(current);
        if (activeSectors.Length == 0 || centre != viewerSector)
        {
            scratchNew.Clear();
            AppendAroundSectors(centre, scratchNew);
            if (speed > ExtraSectorsAtVelocity && centre >= 0)
            {
                var n = Vector3.Normalize(v);
                GetSectorCoords(centre, out int cx, out int cz);
                if (MathF.Abs(n.X) > LookAheadAxisThreshold) cx -= Math.Sign(n.X);
                if (MathF.Abs(n.Z) > LookAheadAxisThreshold) cz -= Math.Sign(n.Z);
                int ahead = SectorByCoords(cx, cz);
                if (ahead >= 0)
                {
                    int before = scratchNew.Count;
                    AppendAroundSectors(ahead, scratchNew);
                    // Keep the first occurrence of every sector.
                    for (int i = scratchNew.Count - 1; i >= before; i--)
                        if (scratchNew.IndexOf(scratchNew[i]) < i) scratchNew.RemoveAt(i);
                }
            }
            setArrays.NextChange();
            var newSet = setArrays.Copy(scratchNew);
            var deactivated = Difference(activeSectors, newSet);
            var activated = Difference(newSet, activeSectors);
            if (!refreshSectors) Notify(activateSectors, activated);
            Notify(deactivateSectors, deactivated);
            activeSectors = newSet;
            viewerSector = centre;
        }

        if (refreshSectors)
        {
            refreshSectors = false;
            var all = activeSectors;
            activeSectors = Array.Empty<int>();
            Notify(deactivateSectors, all);
        }

        dynamicWorldCenterOld = current;
    }

    private int[] Difference(int[] a, int[] b)
    {
        scratchDiff.Clear();
        for (int i = 0; i < a.Length; i++)
            if (Array.IndexOf(b, a[i]) < 0) scratchDiff.Add(a[i]);
        return setArrays.Copy(scratchDiff);
    }

    private static void CopyInto(List<int> list, int[] sectors)
    {
        list.Clear();
        for (int i = 0; i < sectors.Length; i++) list.Add(sectors[i]);
    }

    private static void Notify(List<Action<int[]>> listeners, int[] sectors)
    {
        for (int i = 0; i < listeners.Count; i++) listeners[i](sectors);
    }

    public override void Update()
    {
        if (IsDebug && DebugDraw.Visible) DrawDebug();
    }

    private void DrawDebug()
    {
        var start = StartPoint();
        float side = SectorSize * SectorLineCount;
        var green = new Color(0f, 1f, 0f);
        for (int i = 0; i <= SectorLineCount; i++)
        {
            float o = i * SectorSize;
            Debug.DrawLine(start + new Vector3(o, 0.2f, 0), start + new Vector3(o, 0.2f, side), green);
            Debug.DrawLine(start + new Vector3(0, 0.2f, o), start + new Vector3(side, 0.2f, o), green);
        }
        // The last change, filled under the active outlines: what woke up and what went to sleep.
        FillSectors(debugActiveSectors, new Color(0f, 1f, 0f, 0.5f));
        FillSectors(debugDeactiveSectors, new Color(1f, 0f, 0f, 0.5f));
        var magenta = new Color(1f, 0f, 1f);
        float h = SectorSize * 0.95f * 0.5f;
        foreach (int s in activeSectors)
        {
            if (s < 0) continue;
            var c = GetSectorCenter(s) + new Vector3(0, 0.3f, 0);
            Debug.DrawLine(c + new Vector3(-h, 0, -h), c + new Vector3(h, 0, -h), magenta);
            Debug.DrawLine(c + new Vector3(h, 0, -h), c + new Vector3(h, 0, h), magenta);
            Debug.DrawLine(c + new Vector3(h, 0, h), c + new Vector3(-h, 0, h), magenta);
            Debug.DrawLine(c + new Vector3(-h, 0, h), c + new Vector3(-h, 0, -h), magenta);
        }
    }

    private void FillSectors(List<int> sectors, Color color)
    {
        float h = SectorSize * 0.5f;
        foreach (int s in sectors)
        {
            if (s < 0) continue;
            var c = GetSectorCenter(s) + new Vector3(0, 0.25f, 0);
            Debug.DrawQuad(c + new Vector3(-h, 0, -h), c + new Vector3(h, 0, -h), c + new Vector3(h, 0, h), c + new Vector3(-h, 0, h), color);
        }
    }
}
