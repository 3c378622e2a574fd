using Game.Traffic;

/// <summary>
/// The quiet controller of a walker: it follows the pavement graph one segment at a time, walking to the
/// end of its lane and taking a next segment there, and turns back when its way stays blocked.
/// </summary>
public class PedestrianHumanoidController : SimpleHumanoidController
{
    /// <summary>How long a walker waits at a blocked way before it turns back, in seconds.</summary>
    public const float StayTimeout = 4f;

    public const float SlowUpdatePeriod = 0.5f;

    /// <summary>The route check, made with the component: a pooled copy is made before play, not when it first walks.</summary>
    public readonly SlowUpdateProc slowUpdateProc;
    public RoadMapPoint? currentFromPoint;
    public RoadMapPoint? currentToPoint;
    public RoadMap? m_Map;

    /// <summary>The lane of the current segment, from 1.</summary>
    public int currentLine;

    public float stayingTime;

    public PedestrianHumanoidController() => slowUpdateProc = new SlowUpdateProc(PedestrianSlowUpdate, SlowUpdatePeriod);

    /// <summary>Quiet, and when no route was given yet, on the nearest pavement point of the person's sector.</summary>
    public override void Init(BaseNPC controlledNpc)
    {
        base.Init(controlledNpc);
        if (currentFromPoint is not null || !TrafficManager.InstanceExists) return;
        var traffic = TrafficManager.Instance;
        m_Map = traffic.m_RoadMapPedestrian;
        currentFromPoint = traffic.FindClosestPedestrianPoint(controlledNpc.Transform.Position);
        if (currentFromPoint is null || m_Map is null) return;
        currentLine = Engine.Rand.Range(0, currentFromPoint.LineCount) + 1;
        currentToPoint = TrafficManager.BestDestinationPoint(m_Map, currentFromPoint);
        RecalcMovePoint();
    }

    /// <summary>Walks lane <paramref name="line"/> of the segment from → to.</summary>
    public void InitPedestrianPath(RoadMap map, RoadMapPoint fromPoint, RoadMapPoint toPoint, int line)
    {
        m_Map = map;
        currentFromPoint = fromPoint;
        currentToPoint = toPoint;
        currentLine = line;
        if (TrafficManager.InstanceExists)
        {
            TrafficManager.Instance.CalcTargetSidewalkPoint(map, fromPoint, toPoint, line, out _, out var end);
            MovePoint = end;
        }
        stayingTime = 0f;
        // Known at once, so the route step before the next frame does not take this segment for walked.
        RefreshMoving();
    }

    /// <summary>Back on its lane's way when it has a route; standing where it is without one.</summary>
    protected override void Resume(BaseNPC npc)
    {
        if (currentFromPoint is null) base.Resume(npc);
        else RecalcMovePoint();
    }

    /// <summary>The move point becomes the end of the current lane.</summary>
    public void RecalcMovePoint()
    {
        if (m_Map is not null && currentFromPoint is not null && currentToPoint is not null && TrafficManager.InstanceExists)
        {
            TrafficManager.Instance.CalcTargetSidewalkPoint(m_Map, currentFromPoint, currentToPoint, currentLine, out _, out var end);
            MovePoint = end;
        }
        stayingTime = 0f;
        RefreshMoving();
    }

    public override void DeInit()
    {
        currentFromPoint = null;
        currentToPoint = null;
        base.DeInit();
    }

    public override void FixedUpdate()
    {
        base.FixedUpdate();
        slowUpdateProc.ProceedOnFixedUpdate();
    }

    private void PedestrianSlowUpdate()
    {
        if (currentFromPoint is null || currentToPoint is null || m_Map is null) return;
        bool canMove = ObstacleSensor is null || ObstacleSensor.CanMove;
        if (!isMoving && canMove && TrafficManager.InstanceExists)
        {
            var from = currentFromPoint;
            var to = currentToPoint;
            TrafficManager.Instance.GetNextRoute(m_Map, ref from, ref to, ref currentLine);
            currentFromPoint = from;
            currentToPoint = to;
            RecalcMovePoint();
        }
        if (stayingTime > StayTimeout)
        {
            (currentFromPoint, currentToPoint) = (currentToPoint, currentFromPoint);
            RecalcMovePoint();
        }
        if (isMoving) stayingTime = 0f;
        else stayingTime += slowUpdateProc.DeltaTime;
    }
}
