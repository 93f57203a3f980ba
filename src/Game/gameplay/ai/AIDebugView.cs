/*
 * Toggles and draws a live picture of the enemy's perception and navigation. OnFrame flips Visible
 * on F5; OnLateFrame then looks up the state machine afresh, refreshes the panel text and sends
 * lines to DebugDraw. OnOverlay paints the text that OnLateFrame left in m_Panel, so the string is
 * shared between the two. While m_Visible is false, both return at once and the view costs only
 * the key check.
 */
using System.Numerics;
using DuskHouse.Engine;
using Color = DuskHouse.Engine.Color;

namespace Game.Gameplay.AI;

/// <summary>
/// The AI's debug view (F5, from the keyboard or a script): for each enemy its sensor sphere, sight cone, what it
/// sees or heard, its target and its path drawn in the world, its round's points, and a panel naming its state
/// and target. A switch is announced on the message bus, so a scripted headless run records it in its trace.
/// </summary>
public class AIDebugView : Behaviour
{
    public const string MESSAGE = "debug.ai";

    static readonly Color SensorColor = new(1f, 0.85f, 0.2f, 0.6f);
    static readonly Color ConeColor = new(1f, 0.5f, 0.1f, 1f);
    static readonly Color SeenColor = new(1f, 0.1f, 0.1f, 1f);
    static readonly Color HeardColor = new(0.3f, 0.6f, 1f, 1f);
    static readonly Color TargetColor = new(0.2f, 1f, 0.4f, 1f);
    static readonly Color PathColor = new(0.2f, 0.9f, 0.9f, 1f);
    static readonly Color RouteColor = new(0.7f, 0.7f, 0.7f, 0.7f);

    /// <summary>Starts shown (for screenshots of a run).</summary>
    [Serialized] bool m_Visible;

    /// <summary>
    /// Refilled on each visible frame and holds at most one machine, since the lookup yields a
    /// single object.
    /// </summary>
    readonly List<Nox_AIZombieStateMachine> m_Machines = new(2);
    readonly NavPath m_Path = new();
    string m_Panel = "";
    /// <summary>
    /// The -1 casts stand for "nothing shown yet", so the first UpdatePanel differs from any state
    /// or target not valued -1 and builds the text.
    /// </summary>
    AIStateType m_PanelState = (AIStateType)(-1);
    AITargetType m_PanelTarget = (AITargetType)(-1);
    bool m_PanelSeen, m_PanelHeard;
    DebugDraw? m_Draw;

    public bool Visible
    {
        get => m_Visible;
        set
        {
            // Setting the same value again sends nothing, so each message marks a real switch.
            if (m_Visible == value)
                return;
            m_Visible = value;
            Messages.Send(MESSAGE, this, value ? "on" : "off");
        }
    }

    /// <summary>What the panel says now.</summary>
    public string PanelText => m_Panel;

    protected override void OnBeforeFirstFrame()
    {
        // May stay null; the panel then still works and only the world lines are skipped.
        m_Draw = Host.GetSystem<DebugDraw>();
    }

    protected override void OnFrame()
    {
        if (Host.Input.GetKeyDown(Key.F5))
            Visible = !Visible;
    }

    protected override void OnLateFrame()
    {
        if (!m_Visible)
            return;
        m_Machines.Clear();
        var found = World.FindObjectOfType<Nox_AIZombieStateMachine>();
        if (found != null)
            m_Machines.Add(found);
        // Runs before the headless exit below, so PanelText stays current even when nothing is
        // drawn.
        if (m_Machines.Count > 0)
            UpdatePanel(m_Machines[0]);
        // a headless run has no backend to draw and clear the lines
        if (m_Draw == null || Host.Options.Headless)
            return;
        for (int i = 0; i < m_Machines.Count; i++)
            DrawMachine(m_Draw, m_Machines[i]);
    }

    void DrawMachine(DebugDraw draw, Nox_AIZombieStateMachine sm)
    {
        var t = sm.Transform;
        draw.AddWireSphere(sm.sensorPosition, sm.sensorRadius, SensorColor, 24);

        // the cone: its four edges and a ring where it meets the sensor sphere
        var eyes = sm.EyesPosition;
        float half = sm.fov * 0.5f;
        // At least 1, so a tiny sensor still gives a readable cone: a radius of 0.4 draws edges 1
        // long.
        float reach = MathF.Max(sm.sensorRadius, 1f);
        var forward = t.Forward;
        var prev = Vector3.Zero;
        for (int i = 0; i <= 16; i++)
        {
            // The right-hand rotation applies first: forward is tilted by half the field of view,
            // then rolled about the view axis in steps of 22.5 degrees. The reverse order would
            // roll forward about itself and collapse the ring to one point. Step 16 lands on step
            // 0 again and closes the ring.
            var q = MathUtil.AngleAxis(i * 360f / 16f, forward) * MathUtil.AngleAxis(half, t.Right);
            var edge = eyes + Vector3.Transform(forward, q) * reach;
            // True for steps 0, 4, 8, 12 and 16; the last repeats the first edge.
            if ((i & 3) == 0)
                draw.AddLine(eyes, edge, ConeColor);
            if (i > 0)
                draw.AddLine(prev, edge, ConeColor);
            prev = edge;
        }

        if (sm.VisualThreat.type == AITargetType.Visual_Player)
            draw.AddLine(eyes, sm.VisualThreat.position + Vector3.UnitY, SeenColor);
        if (sm.AudioThreat.type == AITargetType.Audio)
            Cross(draw, sm.AudioThreat.position, 0.4f, HeardColor);

        if (sm.targetType != AITargetType.None)
        {
            Cross(draw, sm.targetPosition, 0.3f, TargetColor);
            var trigger = sm.TargetTrigger;
            if (trigger != null && sm.IsTargetTriggerActive)
                draw.AddWireSphere(trigger.Transform.Position, trigger.Radius, TargetColor, 12);
        }

        var agent = sm.NavAgent;
        if (agent != null && agent.HasPath)
        {
            agent.CopyPathTo(m_Path);
            var corners = m_Path.Corners;
            // Starting from the enemy's own position ties it to the first corner; the 0.05 lift
            // keeps the lines from sinking into the floor.
            var from = t.Position + new Vector3(0, 0.05f, 0);
            for (int i = 0; i < corners.Count; i++)
            {
                var to = corners[i] + new Vector3(0, 0.05f, 0);
                draw.AddLine(from, to, PathColor);
                from = to;
            }
        }

        var route = sm.WaypointNetwork;
        if (route != null && route.DisplayMode != PathDisplayMode.None)
        {
            var points = route.Waypoints;
            for (int i = 0; i < points.Count; i++)
            {
                if (points[i] == null)
                    continue;
                Cross(draw, points[i].Position, AIPatrolWaypoint.RADIUS, RouteColor);
                // Only neighbours in the list are joined, so a null entry leaves a gap and the
                // last point is not linked back to the first.
                if (route.DisplayMode == PathDisplayMode.Connections && i > 0 && points[i - 1] != null)
                    draw.AddLine(points[i - 1].Position, points[i].Position, RouteColor);
            }
        }
    }

    static void Cross(DebugDraw draw, Vector3 p, float size, Color color)
    {
        // The upright starts at the point instead of passing through it, keeping it above the
        // floor: size 0.4 gives arms 0.8 across and an upright 0.8 tall.
        draw.AddLine(p - Vector3.UnitX * size, p + Vector3.UnitX * size, color);
        draw.AddLine(p - Vector3.UnitZ * size, p + Vector3.UnitZ * size, color);
        draw.AddLine(p, p + Vector3.UnitY * size * 2f, color);
    }

    // the panel's text is built only when what it says changes
    void UpdatePanel(Nox_AIZombieStateMachine sm)
    {
        var state = sm.CurrentState;
        var target = sm.targetType;
        bool seen = sm.VisualThreat.type == AITargetType.Visual_Player;
        bool heard = sm.AudioThreat.type == AITargetType.Audio;
        // Anything added to the text that can change must also be compared here, or the panel
        // would go stale.
        if (state == m_PanelState && target == m_PanelTarget && seen == m_PanelSeen && heard == m_PanelHeard)
            return;
        m_PanelState = state;
        m_PanelTarget = target;
        m_PanelSeen = seen;
        m_PanelHeard = heard;
        m_Panel = $"{sm.Name}: {Nox_AIStateMachine.StateName(state)}   target {target}{(seen ? "   sees the player" : "")}{(heard ? "   heard a noise" : "")}";
    }

    protected override void OnOverlay(IPainter2D painter)
    {
        if (!m_Visible || m_Panel.Length == 0)
            return;
        // Scales with the screen height: 18 at 720, 27 at 1080. Margins and padding derive from
        // it, so the layout keeps its proportions.
        float size = 18f * painter.Height / 720f;
        var measure = painter.MeasureText(m_Panel, size);
        var at = new Vector2(size, size * 3f);
        painter.FillRect(at - new Vector2(size * 0.4f, size * 0.2f), measure + new Vector2(size * 0.8f, size * 0.4f), new Color(0, 0, 0, 0.6f));
        painter.DrawText(m_Panel, at, size, new Color(1f, 0.85f, 0.3f, 1f));
    }
}
