/*
 * Holds the one baked mesh that paths, point lookups and agents work on. A bake gathers boxes,
 * area volumes and blocked doorways into shared scratch lists, has NavMeshBuilder build a mesh
 * from them, and installs it through SetMesh, which raises MeshVersion, marks the links dirty and
 * tells the agents. Surfaces may only queue a bake; SamplePosition, CalculatePath and the frame's
 * agent pass call EnsureReady first, which runs the queued bakes and then snaps the links to the
 * mesh again if anything about them changed. Link records are therefore as fresh as the last
 * EnsureReady or surface bake.
 */
using System.Numerics;

namespace DuskHouse.Engine;

/// <summary>
/// The host's navigation: the baked mesh, the links, the area costs, and the agents, which it moves in the
/// animation pass (after the frame hooks and routines, before the late hooks), so a destination set in a frame
/// hook is followed in the same frame and cameras in late hooks see where agents ended up.
/// </summary>
public sealed class NavigationSystem : IEngineSystem
{
    EngineHost? host;
    /// <summary>
    /// The surface whose bake made the current mesh, or null when the mesh came from SetMesh or
    /// BakeScene. Losing this surface drops the mesh.
    /// </summary>
    NavMeshSurface? owner;
    readonly NavQuery query = new();
    readonly float[] areaCosts = new float[32];

    readonly List<NavLink> links = new(32);
    /// <summary>
    /// Parallel to recordPlacement, and in the order links had at the last refresh. Only the first
    /// recordCount entries count; the rest is spare room.
    /// </summary>
    NavLinkRecord[] records = new NavLinkRecord[32];
    int[] recordPlacement = new int[32];
    int recordCount;
    /// <summary>
    /// Set when the mesh or the list of links changes. A link that was moved or switched is also
    /// found by comparison in RefreshLinks.
    /// </summary>
    bool linksDirty;

    readonly List<NavMeshAgent> agents = new(16);
    readonly List<NavMeshSurface> pendingBakes = new(2);

    // bake inputs, kept for the next bake
    readonly List<MeshRenderer> renderers = new(1024);
    readonly List<Collider> colliders = new(1024);
    readonly List<NavArea> areas = new(32);
    readonly List<SceneObject> roots = new(64);
    readonly List<Matrix4x4> boxes = new(1024);
    readonly List<NavMeshBuilder.Volume> volumes = new(64);

    public NavigationSystem() => Array.Fill(areaCosts, 1f);

    public NavMeshData? Mesh => query.Mesh;

    /// <summary>Bumped when the mesh changes, so agents know their paths went stale.</summary>
    public int MeshVersion { get; private set; }

    /// <summary>Bumped when a link opens, closes, moves, appears or goes.</summary>
    public int LinkVersion { get; private set; }

    public IReadOnlyList<NavMeshAgent> Agents => agents;

    internal NavQuery Query => query;

    void IEngineSystem.Attach(EngineHost h) => host = h;

    // ---- mesh ----

    /// <summary>Makes <paramref name="data"/> the mesh every query and agent uses.</summary>
    public void SetMesh(NavMeshData? data)
    {
        query.SetMesh(data);
        // Cleared for any mesh, so a surface's bake has to claim ownership after this call, not
        // before.
        owner = null;
        MeshVersion++;
        linksDirty = true;
        for (int i = 0; i < agents.Count; i++)
            agents[i].MeshChanged();
    }

    /// <summary>Bakes the boxes of the loaded scenes with <paramref name="settings"/> (no surface needed).</summary>
    public NavMeshData BakeScene(NavMeshBuildSettings settings)
    {
        var data = BakeFrom(null, settings);
        SetMesh(data);
        return data;
    }

    internal NavMeshData Bake(NavMeshSurface surface)
    {
        // EnsureReady loops until this list is empty, so the surface must leave it here, also when
        // it is baked directly.
        pendingBakes.Remove(surface);
        var data = BakeFrom(surface.Collect == NavCollectMode.Children ? surface.SceneObject : null, surface.Settings);
        SetMesh(data);
        owner = surface;
        PrepareQueries();
        return data;
    }

    /// <summary>
    /// Static, so it is shared by all instances in the process. It stays false until a mesh with at
    /// least two polygons arrives, as the warm-up path needs two different ends.
    /// </summary>
    static bool searchWarm;

    /// <summary>
    /// Snaps the links onto the new mesh now, at load, instead of in the first query. Once per process it also
    /// searches one path across the mesh and drops it, so the search, funnel and corner code is compiled then: on
    /// Practice, with no enemy walking, the first respawn's path was that frame, 26 ms of it compiling.
    /// </summary>
    void PrepareQueries()
    {
        RefreshLinks();
        var mesh = query.Mesh;
        if (searchWarm || mesh == null || mesh.Polys.Length < 2)
            return;
        searchWarm = true;
        var path = new NavPath();
        query.FindPath(Centre(mesh.Polys[0]), Centre(mesh.Polys[^1]), NavMesh.AllAreas, areaCosts, path);
    }

    /// <summary>
    /// The middle of the polygon's bounds at its highest point: MinX 2 and MaxX 6 give x = 4.
    /// </summary>
    static Vector3 Centre(in NavMeshData.Poly p) => new((p.MinX + p.MaxX) * 0.5f, p.MaxY, (p.MinZ + p.MaxZ) * 0.5f);

    internal void RequestBake(NavMeshSurface surface)
    {
        if (!pendingBakes.Contains(surface))
            pendingBakes.Add(surface);
    }

    internal void SurfaceGone(NavMeshSurface surface)
    {
        pendingBakes.Remove(surface);
        if (owner == surface)
            SetMesh(null);
    }

    /// <summary>Bakes surfaces still waiting, so a query before their first frame finds the mesh.</summary>
    internal void EnsureReady()
    {
        // Works from the end of the list, and each pass has to shorten it: destroyed surfaces are
        // removed here, living ones by Bake. A surface that stayed listed would keep this loop
        // running forever.
        while (pendingBakes.Count > 0)
        {
            var s = pendingBakes[^1];
            if (s.IsDestroyed)
                pendingBakes.RemoveAt(pendingBakes.Count - 1);
            else
                s.Bake();
        }
        RefreshLinks();
    }

    /// <summary>
    /// Collects the input under root, or from the roots of all loaded scenes when root is null, and
    /// returns the mesh without installing it. With neither a root nor a host, no renderers,
    /// colliders or areas are gathered.
    /// </summary>
    NavMeshData BakeFrom(SceneObject? root, NavMeshBuildSettings settings)
    {
        renderers.Clear();
        colliders.Clear();
        areas.Clear();
        boxes.Clear();
        volumes.Clear();
        if (root != null)
        {
            root.GetComponentsInChildren(renderers);
            root.GetComponentsInChildren(colliders);
            root.GetComponentsInChildren(areas);
        }
        else if (host != null)
        {
            roots.Clear();
            host.Scenes.GetAllRoots(roots);
            for (int i = 0; i < roots.Count; i++)
            {
                roots[i].GetComponentsInChildren(renderers);
                roots[i].GetComponentsInChildren(colliders);
                roots[i].GetComponentsInChildren(areas);
            }
        }
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // a box that also has a solid collider is baked by its collider, which is what blocks the player
            if (r.Shape == PrimitiveShape.Box && r.Static && r.Enabled && !HasSolidCollider(r.SceneObject) && !Excluded(r.Transform))
                boxes.Add(r.Transform.LocalToWorld);
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (StaticSolid(c) && !Excluded(c.Transform))
                boxes.Add(NavColliderVolume.Of(c));
        }
        for (int i = 0; i < areas.Count; i++)
        {
            var a = areas[i];
            // Areas of this kind add no volume; they act through Excluded, which keeps the
            // geometry at and below them out of the boxes.
            if (a.Kind == NavAreaKind.ExcludeGeometry || !a.Enabled)
                continue;
            // A volume scaled to zero along an axis has no inverse, so it is left out.
            if (!Matrix4x4.Invert(a.VolumeToWorld, out var inv))
                continue;
            // Area numbers index the 32 costs and are used as bits of an int mask, so they must
            // stay within 0 to 31; 40 becomes 31.
            int area = a.Kind == NavAreaKind.Obstacle ? NavMesh.NotWalkableArea : Math.Clamp(a.Area, 0, 31);
            volumes.Add(new NavMeshBuilder.Volume { WorldToUnit = inv, Area = area });
        }
        for (int i = 0; i < links.Count; i++)
        {
            var l = links[i];
            // A bake limited to one root takes only the doorways below it, while a scene bake
            // takes them all. The doorway becomes not walkable, which leaves the link to join its
            // two sides.
            if (!l.BlockDoorway || (root != null && !l.Transform.IsChildOf(root.Transform)))
                continue;
            if (Matrix4x4.Invert(l.BlockVolume(settings.AgentHeight > 0 ? settings.AgentHeight : 1.8f), out var inv))
                volumes.Add(new NavMeshBuilder.Volume { WorldToUnit = inv, Area = NavMesh.NotWalkableArea });
        }
        return NavMeshBuilder.Build(boxes, volumes, settings);
    }

    static bool HasSolidCollider(SceneObject obj)
    {
        var c = obj.GetComponent<Collider>();
        return c != null && StaticSolid(c);
    }

    // fixed level geometry: enabled, solid, and moved by no body (doors and crates on bodies are not floor)
    static bool StaticSolid(Collider c)
    {
        if (!c.Enabled || c.IsTrigger || c is CharacterBody)
            return false;
        // Inactive parents are searched too, so geometry under a switched-off object's body still
        // counts as movable. Only the body's own Enabled flag decides.
        var body = c.SceneObject.GetComponentInParent<PhysicsBody>(includeInactive: true);
        return body == null || !body.Enabled;
    }

    static bool Excluded(Transform t)
    {
        // Climbs from the object itself to its root, so one marker on a parent covers the whole
        // branch. The doorway test skips the first step: the object carrying the Doorway can be
        // baked, what hangs below it cannot.
        for (var cur = t; cur != null; cur = cur.Parent)
        {
            // what hangs in a doorway (its door) is left to the doorway's link
            if (cur != t && cur.SceneObject.GetComponent<Doorway>() != null)
                return true;
            var area = cur.SceneObject.GetComponent<NavArea>();
            if (area != null && area.Kind == NavAreaKind.ExcludeGeometry)
                return true;
            // An agent's own shapes would otherwise be baked as level geometry.
            if (cur.SceneObject.GetComponent<NavMeshAgent>() != null)
                return true;
        }
        return false;
    }

    // ---- area costs ----

    public void SetAreaCost(int area, float cost)
    {
        // The cast turns a negative number into a huge one, so a single comparison checks both
        // ends of the range. The lower limit keeps zero and negative costs at 0.001, so crossing
        // an area is never free.
        if ((uint)area < 32u)
            areaCosts[area] = MathF.Max(cost, 1e-3f);
    }

    public float GetAreaCost(int area) => (uint)area < 32u ? areaCosts[area] : 1f;

    // ---- queries ----

    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        EnsureReady();
        hit = default;
        int poly = query.FindNearest(point, maxDistance, areaMask, out var q);
        if (poly < 0)
        {
            // On a miss the caller gets its own point back at infinite distance, with Hit left
            // false.
            hit.Position = point;
            hit.Distance = float.PositiveInfinity;
            return false;
        }
        // The normal is straight up whatever the slope, and the mask has the single bit of the
        // polygon's area: area 3 gives 8.
        hit = new NavMeshHit
        {
            Position = q,
            Normal = Vector3.UnitY,
            Distance = Vector3.Distance(q, point),
            Mask = 1 << query.Mesh!.Polys[poly].Area,
            Hit = true,
        };
        return true;
    }

    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavPath path)
    {
        EnsureReady();
        return query.FindPath(from, to, areaMask, areaCosts, path);
    }

    internal NavLinkData LinkData(int code)
    {
        // A code is the record's index times two, plus one when the link is crossed from end to
        // start: 7 means record 3 reversed. Codes follow the order of links, so a refresh after a
        // link is removed can give them another meaning.
        if (code < 0 || (code >> 1) >= recordCount)
            return default;
        ref var r = ref records[code >> 1];
        return (code & 1) == 0 ? new NavLinkData(r.Link, r.Start, r.End) : new NavLinkData(r.Link, r.End, r.Start);
    }

    // ---- links ----

    internal void RegisterLink(NavLink link)
    {
        if (!links.Contains(link))
            links.Add(link);
        linksDirty = true;
    }

    internal void UnregisterLink(NavLink link)
    {
        links.Remove(link);
        linksDirty = true;
    }

    internal void LinksChanged() => linksDirty = true;

    void RefreshLinks()
    {
        if (!linksDirty)
        {
            // Catches links that moved or were switched without a call to LinksChanged. Cost, area
            // and direction are not compared, so a change to those alone reaches the records only
            // once linksDirty is set.
            for (int i = 0; i < recordCount; i++)
                if (records[i].Link.PlacementVersion != recordPlacement[i] || records[i].Active != records[i].Link.Activated)
                {
                    linksDirty = true;
                    break;
                }
            if (!linksDirty)
                return;
        }
        linksDirty = false;
        // Both arrays grow together to twice the need, so 33 links make room for 66.
        if (records.Length < links.Count)
        {
            records = new NavLinkRecord[links.Count * 2];
            recordPlacement = new int[links.Count * 2];
        }
        recordCount = links.Count;
        for (int i = 0; i < links.Count; i++)
        {
            var l = links[i];
            // Each end is snapped to the mesh whatever its area; a negative index means no polygon
            // was near enough.
            int sp = query.FindNearestInBox(l.StartPosition, NavQuery.SnapExtents, NavMesh.AllAreas, out var s);
            int ep = query.FindNearestInBox(l.EndPosition, NavQuery.SnapExtents, NavMesh.AllAreas, out var e);
            records[i] = new NavLinkRecord
            {
                Link = l,
                Start = s,
                End = e,
                StartPoly = sp,
                EndPoly = ep,
                Bidirectional = l.Bidirectional,
                CostModifier = l.CostModifier,
                Area = Math.Clamp(l.Area, 0, 31),
                Active = l.Activated,
            };
            recordPlacement[i] = l.PlacementVersion;
            // The record is kept even so, because its index has to match links. Without a mesh no
            // end could snap, so nothing is logged.
            if (query.Mesh != null && (sp < 0 || ep < 0))
                EngineLog.Warning("navigation link has an end away from the mesh and cannot be crossed", l);
        }
        query.SetLinks(records, recordCount);
        // Goes up once per rebuild, however many links changed.
        LinkVersion++;
    }

    // ---- agents ----

    internal void RegisterAgent(NavMeshAgent agent)
    {
        if (!agents.Contains(agent))
            agents.Add(agent);
    }

    internal void UnregisterAgent(NavMeshAgent agent) => agents.Remove(agent);

    void IEngineSystem.AfterFrame()
    {
        // With no agents and no waiting bakes, changed links are left for the next query to
        // refresh.
        if (agents.Count == 0 && pendingBakes.Count == 0)
            return;
        EnsureReady();
        float dt = host?.Time.DeltaTime ?? 0f;
        for (int i = 0; i < agents.Count; i++)
            agents[i].Step(dt);
    }

    void IEngineSystem.AfterLateFrame()
    {
        var draw = host?.FindSystem<DebugDraw>();
        if (draw == null || !draw.ShowNavigation)
            return;
        DrawDebug(draw);
    }

    void IEngineSystem.SceneUnloaded(Scene scene)
    {
        // Runs backwards so that removing an entry does not skip the one after it.
        for (int i = pendingBakes.Count - 1; i >= 0; i--)
            if (pendingBakes[i].IsDestroyed)
                pendingBakes.RemoveAt(i);
        if (owner != null && owner.IsDestroyed)
            SetMesh(null);
    }

    void DrawDebug(DebugDraw draw)
    {
        var mesh = query.Mesh;
        var lift = new Vector3(0, 0.03f, 0);
        if (mesh != null)
        {
            var inner = new Color(0.2f, 0.6f, 1f, 0.5f);
            var border = new Color(0.1f, 0.9f, 1f, 1f);
            for (int p = 0; p < mesh.PolygonCount; p++)
            {
                ref var poly = ref mesh.Polys[p];
                for (int i = 0; i < poly.VertCount; i++)
                {
                    int e = poly.FirstVert + i;
                    // The last vertex joins back to the first: four vertices from 8 give the edges
                    // 8-9, 9-10, 10-11 and 11-8. Neighbours is indexed by an edge's first vertex,
                    // and a negative entry marks a border.
                    int next = i + 1 < poly.VertCount ? e + 1 : poly.FirstVert;
                    draw.AddLine(mesh.Verts[e] + lift, mesh.Verts[next] + lift, mesh.Neighbours[e] < 0 ? border : inner);
                }
            }
        }
        for (int i = 0; i < recordCount; i++)
        {
            ref var r = ref records[i];
            var c = r.Active ? new Color(0.2f, 1f, 0.3f) : new Color(1f, 0.2f, 0.2f);
            // The peak sits half a metre above the midpoint, so a link stands out from the flat
            // mesh lines.
            var arc = (r.Start + r.End) * 0.5f + new Vector3(0, 0.5f, 0);
            draw.AddLine(r.Start + lift, arc, c);
            draw.AddLine(arc, r.End + lift, c);
        }
        var pathColour = new Color(1f, 0.85f, 0.2f);
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.HasPath)
                continue;
            // Starts at the agent and follows only the corners from CornerIndex on, leaving out
            // those already passed.
            var prev = a.NextPosition;
            var corners = a.Path.Corners;
            for (int k = a.CornerIndex; k < corners.Count; k++)
            {
                draw.AddLine(prev + lift, corners[k] + lift, pathColour);
                prev = corners[k];
            }
        }
    }
}
