/*
 * Drives a whole play-through frame by frame: Begin looks up the scene's objects and queues the
 * puzzle's steps, and each call of Step then advances one coroutine by one frame. A coroutine here
 * is an iterator whose yields mean "this frame's input is set"; the bool it yields is ignored.
 * Step gives precedence to a running evasion, then to a newly seen threat, then to the current
 * puzzle step. Steps are built from Take and Use, which go through Operate, Walk and AimAndPress
 * down to the key and mouse calls on the recording. Success is judged from game state rather than
 * from the iterators' values, and the first call of Fail ends the run.
 */
using System.Numerics;
using DuskHouse.Engine;
using Game;
using Game.Gameplay;

namespace HouseAutopilot;

/// <summary>
/// Plays the House from the moment the player can move: each frame it reads where the player stands and looks,
/// what the interaction sensor has chosen, where the items lie and what the enemy is doing, and decides the keys
/// and the mouse for this frame. The puzzle runs as a list of steps; a step that the enemy interrupts is begun
/// again from wherever the player stands once the enemy has gone.
/// </summary>
sealed class Pilot
{
    /// <summary>
    /// Turn divides degrees by this to get mouse pixels, so it has to match the game's own mouse
    /// sensitivity.
    /// </summary>
    const float DegreesPerPixel = 0.15f;
    /// <summary>
    /// Used to foresee the eye at a spot the player has not reached yet, and in place of the camera
    /// when there is none.
    /// </summary>
    const float EyeHeight = 1.65f;
    /// <summary>
    /// FloorOf relies on these heights being in ascending order.
    /// </summary>
    static readonly float[] Floors = [-5.8f, 0f, 3f, 6f];

    readonly Recording rec;
    readonly Action<string> say;
    readonly NavPath path = new();
    /// <summary>
    /// Factories rather than iterators: an interrupted step is restarted by calling its factory
    /// again, since an iterator cannot be rewound.
    /// </summary>
    readonly List<Func<IEnumerable<bool>>> steps = new();
    int stepIndex;
    /// <summary>
    /// The running puzzle step, or null when the step at stepIndex has to be started afresh.
    /// </summary>
    IEnumerator<bool>? step;
    /// <summary>
    /// While this is not null the puzzle stands still and Step advances only the evasion.
    /// </summary>
    IEnumerator<bool>? evasion;

    /// <summary>
    /// Filled by Begin, as are the fields below it; Step must not be called before that.
    /// </summary>
    Player player = null!;
    GameplayDirector director = null!;
    InteractiveObjectSensor? sensor;
    Enemy[] enemies = [];
    HidingPlace[] places = [];
    OpenableInteractiveObject[] doors = [];
    NoiseMakingItem[] noises = [];
    BoxCollider[] railings = [];

    public Pilot(Recording rec, Action<string> say)
    {
        this.rec = rec;
        this.say = say;
    }

    public int Hidings { get; private set; }
    public bool Failed { get; private set; }
    public string? Failure { get; private set; }
    public string StepName => $"{stepIndex + 1} of {steps.Count}";

    /// <summary>
    /// The count is tested so that a pilot whose steps are not queued yet does not pass for one
    /// that has finished.
    /// </summary>
    public bool Done => steps.Count > 0 && stepIndex >= steps.Count;

    /// <summary>Every object named in an "interactiveObject.activated" message so far (the run's own trace).</summary>
    public List<object?> Activated { get; } = new();

    float Now => rec.Now;

    /// <summary>
    /// Looks the scene up once and keeps the arrays, so later code has to check again whether an
    /// object is still active. The steps are only queued here; their bodies first run from Step.
    /// </summary>
    public void Begin(GameplayDirector director)
    {
        this.director = director;
        player = director.Player!;
        sensor = player.GetComponent<InteractiveObjectSensor>();
        // Sight casts against this mask, so it has to be set before the first look for a threat.
        solidMask = EngineHost.Current!.Layers.GetMask("Default", "Interact");
        enemies = World.FindObjectsOfType<Enemy>();
        places = World.FindObjectsOfType<HidingPlace>();
        // A nav link marks a door that stands in a way through the house. Openables without one,
        // such as drawers and lids, are left to Container.
        doors = World.FindObjectsOfType<OpenableInteractiveObject>().Where(d => d.NavLink != null).ToArray();
        noises = World.FindObjectsOfType<NoiseMakingItem>();
        railings = World.FindObjectsOfType<BoxCollider>().Where(b => b.Name == "Railing").ToArray();
        say($"player at {Fmt(player.Position)}; enemies: {string.Join(", ", enemies.Where(Active).Select(e => e.Name + " " + Fmt(e.Transform.Position)))}");

        // The order matters: a Take comes before the Use that follows it, and a Take drops
        // whatever else the player is holding, so two items cannot be fetched ahead.
        steps.Add(() => Take("Rusty Key"));
        steps.Add(() => Use("Study Door", d => d is OpenableInteractiveObject o && o.IsOpen));
        steps.Add(() => Take("Fuse"));
        steps.Add(() => Use("Fuse Box", null));
        // The crowbar is fetched only while the boards are still to be dealt with, and the next
        // step is optional for the same reason: the boards may be gone already.
        steps.Add(() => NeededThen("Front Boards", "Crowbar"));
        steps.Add(() => Use("Front Boards", null, optional: true));
        steps.Add(() => Take("Small Key"));
        steps.Add(() => Use("Front Padlock", null));
        steps.Add(() => Use("Library Door", d => d is OpenableInteractiveObject o && o.IsOpen));
        steps.Add(() => Take("Front Door Key"));
        steps.Add(() => Use("Front Door", null));
    }

    // ---------------- the frame ----------------

    public void Step()
    {
        // A failed or finished run sets no more input, so Step may go on being called without harm
        // to the result.
        if (Failed || Done)
            return;
        // Tested ahead of the evasion, so being caught on the way to a hiding place ends the run
        // too.
        if (player.IsParalyzed || !player.IsAlive)
        {
            Fail("the enemy laid hands on the player");
            return;
        }
        if (evasion != null)
        {
            // An evasion runs to its end without a new look for threats here; Evade does its own
            // looking while it waits.
            if (!evasion.MoveNext())
            {
                // Dropping the step makes its factory run again next frame. What was already
                // achieved is not repeated, because Take ends at once when the item is in hand and
                // Use when its target is finished or done.
                evasion = null;
                step = null;  // the interrupted step begins again from here
            }
            return;
        }
        // A hidden player is left out, since the threat outside is just what the hiding is for.
        if (!player.IsHidden && Threat() is { } enemy)
        {
            rec.ReleaseAll();
            // Counted in advance; Evade takes it back if the threat goes by without the player
            // having to hide.
            Hidings++;
            var sm = enemy.AIStateMachine!;
            say($"{Now:F2} {enemy.Name} {sm!.CurrentStateType} at {Distance(enemy):F1} m {Fmt(enemy.Transform.Position)}, target {sm.targetType} {Fmt(sm.targetPosition)}, player {Fmt(player.Position)}: hiding");
            evasion = Evade().GetEnumerator();
            // Advanced at once so that this frame already carries the evasion's input instead of
            // an idle one.
            evasion.MoveNext();
            return;
        }
        // The factory is called in the frame the step begins, so the step sees the scene as it is
        // then.
        step ??= steps[stepIndex]().GetEnumerator();
        // The iterator has run out, so the next step begins in the next frame.
        if (!step.MoveNext())
        {
            step = null;
            stepIndex++;
        }
    }

    /// <summary>
    /// Only records the failure. It does not unwind the iterators, so a caller that resumes after
    /// an inner one has to test Failed itself.
    /// </summary>
    void Fail(string why)
    {
        // The first reason is kept, as later failures tend to follow from it.
        if (Failed)
            return;
        Failed = true;
        Failure = $"{Now:F2} s: {why}";
        rec.ReleaseAll();
    }

    // ---------------- the enemy ----------------

    /// <summary>How far off a noise no longer reaches the enemy on Easy, with a margin, metres.</summary>
    const float HearingMargin = 13f;

    /// <summary>
    /// Straight-line distance, whatever floors or walls lie between, because it stands for hearing
    /// and not for sight.
    /// </summary>
    bool EnemyWithin(float metres)
    {
        foreach (var e in enemies)
            if (Active(e) && Distance(e) < metres)
                return true;
        return false;
    }

    /// <summary>Stands still until the enemy is out of earshot (or a while has passed): a door, a lid or a dropped item is heard.</summary>
    IEnumerable<bool> Quiet()
    {
        rec.Key(Key.W, false);
        // Each yield counts as 0.02 s, so the wait ends after about 400 frames even if the enemy
        // stays near.
        for (float waited = 0f; waited < 8f && EnemyWithin(HearingMargin); waited += 0.02f)
        {
            // Asking for the present yaw and pitch gives a mouse movement of zero, which holds the
            // view still.
            Turn(Yaw(), Pitch());
            yield return true;
        }
    }

    /// <summary>
    /// Set while running for a hiding place: it turns off both crouching and the wait for the enemy
    /// to be out of earshot.
    /// </summary>
    bool hurry;
    /// <summary>
    /// Starts well in the past so that the first crouch is not held back by the half-second pause
    /// between toggles.
    /// </summary>
    float crouchToggled = -10f;

    /// <summary>Crouches while the enemy is within earshot (the floors creak under a walking player), stands up otherwise.</summary>
    void KeepQuietSteps()
    {
        // C toggles the crouch, so a press is spread over two calls: one puts the key down, the
        // next lets it go and decides nothing.
        if (rec.IsDown(Key.C))
        {
            rec.Key(Key.C, false);
            return;
        }
        // The limit is 13 + 2 = 15 m, so the player is already crouching before the enemy gets
        // within the 13 m that Quiet waits for.
        bool want = !hurry && EnemyWithin(HearingMargin + 2f);
        // The pause gives the game time to report the new stance; without it a second press could
        // undo the first.
        if (want != player.IsCrouching && Now - crouchToggled > 0.5f)
        {
            rec.Key(Key.C, true);
            crouchToggled = Now;
        }
    }

    /// <summary>
    /// Whether a spot is within 0.9 m of a bottle or can on the same floor, the berth that
    /// Obstacles gives them too. Stand points are rejected by this.
    /// </summary>
    bool NearNoise(Vector3 p)
    {
        foreach (var n in noises)
            if (n.SceneObject.ActiveInHierarchy && SameFloor(n.Transform.Position, p) && Vector3.Distance(Flat(n.Transform.Position), Flat(p)) < 0.9f)
                return true;
        return false;
    }

    /// <summary>
    /// One answer per enemy with the time it was found, so that the path search behind it is not
    /// repeated each frame.
    /// </summary>
    readonly Dictionary<Enemy, (float At, bool Can)> reach = new();

    /// <summary>Whether the enemy has a way to the player: a path on the mesh that no door it may not open closes.</summary>
    bool Reachable(Enemy e)
    {
        // An answer is kept for half a second, so a door that has just opened or closed may go
        // unnoticed for that long.
        if (reach.TryGetValue(e, out var known) && Now - known.At < 0.5f)
            return known.Can;
        // Needs both a complete path and no closed door on it that the enemy cannot use or that is
        // finished. An enemy failing this is ignored by Threat, Safe and ChooseHidingPlace.
        bool can = PathLength(e.Transform.Position, player.Position, out var corners) >= 0f
            && !ClosedDoorsOn(corners).Any(d => !d.IsUsableByAI || d.IsFinished);
        reach[e] = (Now, can);
        return can;
    }

    /// <summary>
    /// Callers rely on this test having passed before they use AIStateMachine without a null check.
    /// </summary>
    static bool Active(Enemy e) => e.SceneObject.ActiveInHierarchy && e.IsSpawned && e.AIStateMachine != null && e.IsAlive;

    float Distance(Enemy e) => Vector3.Distance(e.Transform.Position, player.Position);

    /// <summary>
    /// The storeys in Floors lie at least 3 m apart, so 2 m tells them apart. Somebody halfway up
    /// the stairs, at 1.5 m, counts as being on both the floor at 0 and the one at 3.
    /// </summary>
    static bool SameFloor(Vector3 a, Vector3 b) => MathF.Abs(a.Y - b.Y) < 2f;

    /// <summary>The enemy the player should hide from now, if any.</summary>
    Enemy? Threat(bool seenOnly = false)
    {
        // Returns the first enemy in array order that meets a rule, not the nearest or the most
        // dangerous one.
        foreach (var e in enemies)
        {
            if (!Active(e) || !Reachable(e))
                continue;
            var sm = e.AIStateMachine!;
            var state = sm.CurrentStateType;
            float d = Distance(e);
            bool same = SameFloor(e.Transform.Position, player.Position);
            // The cheap tests come first so that the ray is cast only for an enemy on this floor
            // within 12 m.
            bool sees = same && d < 12f && Sight(e);
            // Whether the enemy is after the player: it has the player as its visual target, or it
            // follows a sound that came from within 8 m of the player.
            bool after = sm.targetType is AITargetType.Visual_Player
                || (sm.targetType is AITargetType.Audio && Vector3.Distance(sm.targetPosition, player.Position) < 8f);
            // These two states count at any distance, once the enemy is known to have a way to the
            // player.
            if (state is AIStateType.Attack or AIStateType.Taunt)
                return e;
            if (state is AIStateType.Pursuit && (after || d < 9f))
                return e;
            // The "or" joins the two states inside the pattern, so the target and distance tests
            // apply to both of them.
            if (state is AIStateType.Alerted or AIStateType.TargetLost && after && d < 16f)
                return e;
            // walking about: close by with a clear view, heading this way, or just behind the wall
            if (sees && (d < 9f || Facing(e) < 60f))
                return e;
            // Seen or not, an enemy whose own destination lies within 4 m of the player will soon
            // be here.
            if (same && d < 10f && Vector3.Distance(sm.targetPosition, player.Position) < 4f)
                return e;
            // Mere nearness with no view counts for the full check only. Seeing leaves it out, and
            // so Evade can tell standing still from having to run.
            if (!seenOnly && same && d < 6f)
                return e;
        }
        return null;
    }

    /// <summary>A threat that has or will soon have the player in view (not one merely passing behind a wall).</summary>
    bool Seeing() => Threat(seenOnly: true) != null;

    string StateOfNearest()
    {
        var e = enemies.Where(Active).OrderBy(Distance).FirstOrDefault();
        return e?.AIStateMachine != null ? e.AIStateMachine.CurrentStateType.ToString() : "-";
    }

    /// <summary>Whether nothing solid stands between the enemy's eyes and the player's.</summary>
    bool Sight(Enemy e)
    {
        // Measured from eye to eye, so a crouched player may be covered by something that would
        // not cover a standing one.
        var from = e.AIStateMachine!.EyesPosition;
        var to = Eye - from;
        float length = to.Length();
        // The division by the length below needs a length that is not near zero.
        if (length < 0.1f)
            return true;
        // The ray ends 0.4 m short of the player's eye, so whatever is right at the player, the
        // body included, is not taken for cover.
        return !Physics.Raycast(from, to / length, out _, length - 0.4f, solidMask, QueryTriggerInteraction.Ignore);
    }

    int solidMask;

    /// <summary>Degrees between where the enemy looks and the player.</summary>
    float Facing(Enemy e)
    {
        // Height is taken out of both vectors, so an enemy on a stair is judged by its heading
        // alone.
        var to = player.Position - e.Transform.Position;
        to.Y = 0;
        var f = e.Transform.Forward;
        f.Y = 0;
        // No direction can be told here, and 0 is the cautious answer: it reads as looking
        // straight at the player.
        if (to.LengthSquared() < 1e-6f || f.LengthSquared() < 1e-6f)
            return 0f;
        return MathUtil.Angle(to, f);
    }

    /// <summary>
    /// Stricter than the absence of a threat: the enemies that can reach the player have to be
    /// merely walking about, far enough off and not heading this way. The gap between the two tests
    /// keeps the player from coming out and hiding again at once.
    /// </summary>
    bool Safe()
    {
        foreach (var e in enemies)
        {
            if (!Active(e) || !Reachable(e))
                continue;
            var sm = e.AIStateMachine!;
            var state = sm.CurrentStateType;
            // An alerted enemy still counts as walking when its target is a waypoint or nothing,
            // that is, neither the player nor a sound.
            bool walking = state is AIStateType.Patrol or AIStateType.Idle
                || (state is AIStateType.Alerted && sm.targetType is AITargetType.Waypoint or AITargetType.None);
            if (!walking)
                return false;
            float d = Distance(e);
            bool same = SameFloor(e.Transform.Position, player.Position);
            // On another floor an enemy more than 4 m away is no concern, wherever it is heading.
            if (!same && d > 4f)
                continue;
            // On the same floor the enemy must be 9 m away, or 14 m when it has a clear view. At
            // 12 m behind a wall it passes, at 12 m in plain sight it does not.
            if (same ? d < 9f || (d < 14f && Sight(e)) : d < 6f)
                return false;
            if (same && Vector3.Distance(sm.targetPosition, player.Position) < 6f)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Runs in two parts: standing still for as long as that may do, then walking to a place,
    /// hiding, and waiting for calm. It ends either with the player free to go on or with Fail.
    /// </summary>
    IEnumerable<bool> Evade()
    {
        // it passes behind a wall, or every way to hide leads past it: stand still and let it go by
        HidingPlace? place;
        float cost;
        bool stood = false;
        // A cost of 100 or more means that an enemy can cut the way off. The loop is left for
        // hiding only when there is a clear way and the enemy has, or will soon have, the player
        // in view.
        while (((place = ChooseHidingPlace(out cost)) == null || cost >= 100f || !Seeing()) && !player.IsParalyzed)
        {
            // Logs and notes the wait once, not on each frame of it.
            if (!stood)
            {
                stood = true;
                say($"{Now:F2} standing still till it goes by");
                rec.Note($"the zombie passes near ({StateOfNearest()}): stand still");
            }
            rec.ReleaseAll();
            Turn(Yaw(), 0f);
            // The threat has passed, either by the strict test or because no rule of Threat
            // applies any longer.
            if (Safe() || (!Seeing() && Threat() == null))
            {
                for (int i = 0; i < 10; i++)
                    yield return true;
                // Takes back the count made in Step, since nobody hid.
                Hidings--;
                yield break;
            }
            yield return true;
            // Once the player is in view even a place with a cut-off way is better than staying,
            // so the cost is no longer asked about.
            if (Seeing() && place != null)
                break;
        }
        if (place == null)
        {
            Fail("no hiding place to reach");
            yield break;
        }
        say($"{Now:F2} to {place.Name}");
        rec.Note($"the zombie would find the player ({StateOfNearest()}): hide in the {place.Name}");
        // From here speed matters more than noise.
        hurry = true;
        var spot = HidingSpot(place);
        // The trigger registering the player ends the walk early, as that is what hiding needs and
        // not the exact spot.
        foreach (var _ in Walk(spot, 0.15f, stopWhen: () => place.Player == player, openDoors: true))
            yield return true;
        rec.ReleaseAll();
        // stand still a frame so the trigger has the player, then hide
        for (int i = 0; i < 60 && place.Player != player; i++)
        {
            // A tighter tolerance than before, 0.05 m in place of 0.15 m, to edge into a trigger
            // that the first walk stopped just short of.
            foreach (var _ in Walk(spot, 0.05f, stopWhen: () => place.Player == player, openDoors: false))
                yield return true;
            yield return true;
        }
        // Pressing H outside the trigger would not hide the player, so the run ends here instead.
        if (place.Player != player)
        {
            Fail($"could not get into {place.Name}");
            yield break;
        }
        foreach (var _ in Tap(Key.H))
            yield return true;
        // The game may take a few frames to act on the key, so up to 20 are allowed before it
        // counts as a failure.
        for (int i = 0; i < 20 && !player.IsHidden; i++)
            yield return true;
        if (!player.IsHidden)
        {
            Fail($"pressing H at {place.Name} did not hide the player");
            yield break;
        }
        hurry = false;
        say($"{Now:F2} hidden in {place.Name}");
        rec.Note($"hidden in the {place.Name}: out once the zombie has walked off");
        float calm = 0f;
        // Needs 3 s of unbroken safety, about 150 frames, and the place's own leave to go.
        while (calm < 3f || !place.CanLeave)
        {
            // One unsafe frame starts the count again from zero.
            calm = Safe() ? calm + 0.02f : 0f;
            // At 50 frames a second this is true once in 1000 frames, so a long wait is logged
            // about every 20 s.
            if ((int)(Now * 50f) % 1000 == 0)
                foreach (var e in enemies.Where(Active))
                    say($"{Now:F2}   hidden; {e.Name} {e.AIStateMachine!.CurrentStateType} at {Distance(e):F1} m {Fmt(e.Transform.Position)}, target {e.AIStateMachine.targetType} {Fmt(e.AIStateMachine.targetPosition)}");
            yield return true;
        }
        foreach (var _ in Tap(Key.H))
            yield return true;
        for (int i = 0; i < 20 && player.IsHidden; i++)
            yield return true;
        say($"{Now:F2} out of {place.Name}");
        rec.Note("out again, on with the way out");
        for (int i = 0; i < 15; i++)
            yield return true;
    }

    /// <summary>The hiding place the player walks to soonest along a way the enemy cannot cut off.</summary>
    HidingPlace? ChooseHidingPlace(out float bestCost)
    {
        // Stays null, with the cost at its greatest value, when no active place has a complete
        // path to it; Evade then goes on waiting.
        HidingPlace? best = null;
        bestCost = float.MaxValue;
        var threats = enemies.Where(Active).ToArray();
        foreach (var place in places)
        {
            if (!place.SceneObject.ActiveInHierarchy)
                continue;
            var spot = HidingSpot(place);
            float length = PathLength(player.Position, spot, out var corners);
            if (length < 0)
                continue;
            // The cost is in metres of walking, with penalties added in the same unit.
            float cost = length;
            // a way is no way to hide if the enemy reaches any of its corners first (it chases at about 0.6 of the player's pace)
            float walked = 0f;
            // Corner 0 is where the player stands, so an enemy with less than 3 m to walk to the
            // player already adds a penalty.
            for (int i = 0; i < corners.Length; i++)
            {
                if (i > 0)
                    walked += Vector3.Distance(corners[i - 1], corners[i]);
                foreach (var e in threats)
                {
                    if (!Reachable(e))
                        continue;
                    var ep = e.Transform.Position;
                    // A path is at least as long as the straight line. Beyond walked + 6 m the
                    // test below could not succeed, so the path search is spared.
                    if (Vector3.Distance(ep, corners[i]) > walked + 6f)
                        continue;
                    float its = PathLength(ep, corners[i], out _);
                    // The enemy gets a 3 m head start on 0.65 of the player's distance. For a
                    // corner 10 m along the way, an enemy path under 9.5 m adds 100, so one such
                    // corner outweighs any ordinary detour.
                    if (its >= 0f && its < 3f + walked * 0.65f)
                        cost += 100f;
                }
            }
            // Stopping to open a door is reckoned as 2 m of extra walking.
            foreach (var d in ClosedDoorsOn(corners))
                cost += 2f;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = place;
            }
        }
        return best;
    }

    /// <summary>Where to stand to be inside a hiding place's trigger: its box's middle, on the floor.</summary>
    static Vector3 HidingSpot(HidingPlace place)
    {
        // The box's height is dropped so that the point lies at the level of the place's own
        // origin. If the mesh has nothing within 1 m, the raw point is returned and Walk has to
        // cope with it.
        var box = place.GetComponent<BoxCollider>();
        var local = box != null ? box.Center : Vector3.Zero;
        var p = place.Transform.TransformPoint(new Vector3(local.X, 0f, local.Z));
        return NavMesh.SamplePosition(p, out var hit, 1.0f, NavMesh.AllAreas) ? hit.Position : p;
    }

    // ---------------- the puzzle's steps ----------------

    static T? Find<T>(string name) where T : Component =>
        World.FindObjectsOfType<T>().FirstOrDefault(o => o.Name == name && o.SceneObject.ActiveInHierarchy);

    IEnumerable<bool> NeededThen(string target, string item)
    {
        var t = Find<InteractiveObject>(target);
        // Nothing left to use the item on, so the step ends without fetching it.
        if (t == null || t.IsFinished)
            yield break;
        foreach (var r in Take(item))
            yield return r;
    }

    /// <summary>
    /// Ends with the item in the player's hand or with Fail. It can be begun again at any point,
    /// because each stage first checks whether it is still needed.
    /// </summary>
    IEnumerable<bool> Take(string name)
    {
        var item = Find<CollectableInteractiveObject>(name);
        if (item == null)
        {
            Fail($"there is no {name} in the House");
            yield break;
        }
        if (ReferenceEquals(player.HoldingItem, item))
            yield break;
        say($"{Now:F2} fetching the {name} at {Fmt(item.Transform.Position)}");
        rec.Note($"the {name.ToLowerInvariant()}");
        // a drawer, chest or cupboard around it opens first
        var box = Container(item);
        // An item inside a closed container cannot be aimed at, so the container is operated first
        // and given 40 frames to open.
        if (box != null && !box.IsOpen)
        {
            foreach (var r in Operate(box, () => box.IsOpen))
                yield return r;
            if (Failed)
                yield break;
            for (int i = 0; i < 40; i++)
                yield return true;
        }
        // Whatever else is held has to be dropped first. That makes a noise, hence the wait for
        // the enemy to be out of earshot.
        if (player.HoldingItem != null)
        {
            foreach (var r in Quiet())
                yield return r;
            foreach (var r in Tap(Key.G))
                yield return r;
        }
        foreach (var r in Operate(item, () => ReferenceEquals(player.HoldingItem, item)))
            yield return r;
    }

    /// <summary>
    /// A null test for done leaves it to the target being finished or to a new activation message.
    /// The optional flag makes a missing target count as dealt with.
    /// </summary>
    IEnumerable<bool> Use(string name, Func<InteractiveObject, bool>? done, bool optional = false)
    {
        var target = Find<InteractiveObject>(name);
        if (target == null)
        {
            if (!optional)
                Fail($"there is no {name} in the House");
            yield break;
        }
        // Lets a restarted step end at once when its work was done before the interruption.
        if (target.IsFinished || (done != null && done(target)))
            yield break;
        say($"{Now:F2} using the {name}");
        rec.Note($"the {name.ToLowerInvariant()}");
        // Earlier activations of the same object are counted first, so only one that comes during
        // this step completes it.
        int before = Activated.Count(o => ReferenceEquals(o, target));
        foreach (var r in Operate(target, () => target.IsFinished || (done != null && done(target)) || Activated.Count(o => ReferenceEquals(o, target)) > before))
            yield return r;
    }

    /// <summary>
    /// Climbs from the item's parent to the nearest openable above it. Openables with a nav link
    /// are passed over, because those are doors between rooms and not containers.
    /// </summary>
    static OpenableInteractiveObject? Container(InteractiveObject item)
    {
        for (var t = item.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<OpenableInteractiveObject>() is { } o && o.NavLink == null)
                return o;
        return null;
    }

    /// <summary>Walks to where the object can be reached, aims at it until the sensor chooses it, and presses E until <paramref name="done"/>.</summary>
    IEnumerable<bool> Operate(InteractiveObject target, Func<bool> done)
    {
        // The attempt number goes to StandPoint, which tries other distances from the second
        // attempt on.
        for (int attempt = 0; attempt < 4 && !done(); attempt++)
        {
            var aim = AimPoint(target);
            var stand = StandPoint(aim, attempt);
            foreach (var r in Walk(stand, 0.2f, stopWhen: null, openDoors: true))
                yield return r;
            // The walk may have failed at a door on the way, and Fail does not stop this iterator.
            if (Failed)
                yield break;
            rec.ReleaseAll();
            foreach (var r in AimAndPress(target, done))
                yield return r;
        }
        if (!done())
            Fail($"could not use the {target.Name}");
    }

    /// <summary>Stands up from a crouch: a crouched eye sees nothing inside a drawer.</summary>
    IEnumerable<bool> StandUp()
    {
        // A C key still held by KeepQuietSteps has to come up first, or the tap below would not be
        // a fresh press.
        if (rec.IsDown(Key.C))
        {
            rec.Key(Key.C, false);
            yield return true;
        }
        if (!player.IsCrouching)
            yield break;
        foreach (var r in Tap(Key.C))
            yield return r;
        // Tells KeepQuietSteps of this toggle so that it does not crouch again at once.
        crouchToggled = Now;
        // Gives the eye 30 frames to rise before anything is aimed at.
        for (int i = 0; i < 30; i++)
            yield return true;
    }

    /// <summary>
    /// Ends silently whether or not it worked; both callers test the result themselves.
    /// </summary>
    IEnumerable<bool> AimAndPress(InteractiveObject target, Func<bool> done)
    {
        foreach (var r in StandUp())
            yield return r;
        // One quiet wait for each call, so an enemy that stays near cannot hold the action up for
        // good.
        bool waitedQuiet = false;
        // Pitch shifts in degrees, tried from the centre outward, for objects whose middle is
        // covered or claimed by a neighbour.
        float[] offsets = [0f, -4f, 4f, -8f, 8f, -12f, 12f];
        foreach (var offset in offsets)
        {
            for (int frame = 0; frame < 50; frame++)
            {
                if (done())
                    yield break;
                // Worked out anew each frame because a lid or a leaf moves as it opens.
                var aim = AimPoint(target);
                bool aimed = LookAt(aim, offset);
                // Pointing at the object is not enough: E acts on what the sensor has chosen, and
                // that may be something beside it.
                if (aimed && ReferenceEquals(sensor?.ActiveInteraction, target))
                {
                    if (!hurry && !waitedQuiet && EnemyWithin(HearingMargin))
                    {
                        waitedQuiet = true;
                        foreach (var r in Quiet())
                            yield return r;
                        continue;
                    }
                    foreach (var r in Tap(Key.E))
                        yield return r;
                    // Up to 40 frames for the effect to show. If it does not, the loop goes on
                    // aiming and presses again.
                    for (int wait = 0; wait < 40 && !done(); wait++)
                        yield return true;
                    if (done())
                    {
                        // Lets the action play out before the next step moves the view.
                        for (int wait = 0; wait < 25; wait++)
                            yield return true;
                        yield break;
                    }
                }
                yield return true;
            }
            say($"{Now:F2}   aiming at {target.Name} {Fmt(AimPoint(target))} from {Fmt(Eye)} (offset {offset}): yaw {Yaw():F1} pitch {Pitch():F1}, sensor has {sensor?.ActiveInteraction?.Name ?? "nothing"}");
        }
    }

    /// <summary>
    /// Prefers the object's own collider, then a solid child on the sensor's layer, then any child
    /// collider, and last the bare position. The aim is the middle of the collider's bounds.
    /// </summary>
    static Vector3 AimPoint(InteractiveObject target)
    {
        // the collider the sensor finds sits on the Interact layer (a chest's lid, a door's leaf)
        var col = target.GetComponent<Collider>()
            ?? target.SceneObject.GetComponentsInChildren<Collider>().FirstOrDefault(c => c.SceneObject.Layer == 8 && !c.IsTrigger)
            ?? target.SceneObject.GetComponentInChildren<Collider>();
        if (col != null)
        {
            var (min, max) = col.Bounds;
            return (min + max) * 0.5f;
        }
        return target.Transform.Position;
    }

    /// <summary>
    /// The highest storey not above the point, with 0.3 m of tolerance: 1.2 gives 0, while 2.8
    /// gives 3. A point below them all gives the lowest.
    /// </summary>
    static float FloorOf(float y)
    {
        float best = Floors[0];
        foreach (var f in Floors)
            if (f <= y + 0.3f)
                best = f;
        return best;
    }

    /// <summary>A spot on the mesh about an arm's length from the object, with nothing between the eye and it, the nearest to walk to.</summary>
    Vector3 StandPoint(Vector3 aim, int attempt)
    {
        float floor = FloorOf(aim.Y);
        var best = Vector3.Zero;
        float bestLength = float.MaxValue;
        // The first attempt stands at arm's length; later ones mostly go closer, for objects
        // hemmed in by furniture.
        float[] radii = attempt == 0 ? [0.9f, 1.1f, 0.75f, 1.3f] : [0.7f, 0.6f, 1.0f, 0.5f];
        foreach (var radius in radii)
        {
            // Sixteen directions, 22.5 degrees apart, round the object.
            for (int k = 0; k < 16; k++)
            {
                float a = k * MathF.PI / 8f;
                var c = new Vector3(aim.X + radius * MathF.Sin(a), floor, aim.Z + radius * MathF.Cos(a));
                if (!NavMesh.SamplePosition(c, out var hit, 0.3f, NavMesh.AllAreas))
                    continue;
                var p = hit.Position;
                if (NearNoise(p))
                    continue;
                // The mesh may have moved the spot aside. One shifted by more than 0.12 m has left
                // its ring, and one at another height may be on furniture or a stair.
                if (MathF.Abs(p.Y - floor) > 0.3f || Vector3.Distance(Flat(p), Flat(c)) > 0.12f)
                    continue;
                var eye = p + new Vector3(0, EyeHeight, 0);
                var toAim = aim - eye;
                float dist = toAim.Length();
                // Limits the reach from the eye. For an object on the floor, a radius of 0.9 gives
                // sqrt(0.81 + 2.72) = 1.88 m and passes, while 1.1 gives 1.98 m and does not.
                if (dist > 1.9f)
                    continue;
                // The ray stops 0.15 m short of the aim, and a hit on something whose bounds
                // contain the aim is no obstacle.
                if (Physics.Raycast(eye, toAim / dist, out var blocker, dist - 0.15f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
                    && blocker.Collider.Transform.Root != null && !IsPartOf(blocker.Collider, aim))
                    continue;
                float length = PathLength(player.Position, p, out _);
                if (length < 0)
                    continue;
                if (length < bestLength)
                {
                    bestLength = length;
                    best = p;
                }
            }
            // Walking distance is compared within one ring only; the first radius with a usable
            // spot settles it.
            if (bestLength < float.MaxValue)
                break;
        }
        if (bestLength == float.MaxValue)
        {
            say($"{Now:F2} no stand point near {Fmt(aim)}");
            // With no good spot left, the nearest mesh point below the object is tried, so that
            // Operate can still make its attempt.
            return NavMesh.SamplePosition(new Vector3(aim.X, floor, aim.Z), out var h, 1.5f, NavMesh.AllAreas) ? h.Position : aim;
        }
        return best;
    }

    /// <summary>Whether a ray's blocker is the thing aimed at (its own collider, within a hand's breadth).</summary>
    static bool IsPartOf(Collider collider, Vector3 aim)
    {
        // Decided by the bounding box and not by identity, so any collider whose box holds the aim
        // point passes.
        var (min, max) = collider.Bounds;
        const float m = 0.05f;
        return aim.X >= min.X - m && aim.X <= max.X + m && aim.Y >= min.Y - m && aim.Y <= max.Y + m && aim.Z >= min.Z - m && aim.Z <= max.Z + m;
    }

    // ---------------- walking ----------------

    float PathLength(Vector3 from, Vector3 to, out Vector3[] corners)
    {
        // Returns -1 with no corners when there is no complete path; a partial path counts as
        // none. Callers test for a negative value, as 0 is a valid length.
        corners = [];
        if (!NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path) || path.Status != NavPathStatus.Complete)
            return -1f;
        // Copied because the one path object is filled again by the next call, often while these
        // corners are still in use.
        corners = path.Corners.ToArray();
        return path.Length;
    }

    /// <summary>The bottles and cans, with the berth to give them: walked into, they clatter and the enemy comes.</summary>
    List<(Vector3 Point, float Clear)> Obstacles()
    {
        // Built anew for each plan, since these items can be moved, picked up or destroyed.
        var list = new List<(Vector3, float)>();
        foreach (var noise in noises)
            if (!noise.SceneObject.IsDestroyed && noise.SceneObject.ActiveInHierarchy)
                list.Add((noise.Transform.Position, 0.9f));
        return list;
    }

    /// <summary>The leaves of the open doors, hinge to edge, on the floor.</summary>
    List<(Vector3 Hinge, Vector3 Edge)> OpenLeaves()
    {
        var list = new List<(Vector3, Vector3)>();
        foreach (var door in doors)
        {
            if (!door.IsOpen)
                continue;
            var hinge = door.Transform.Find("Hinge");
            var box = hinge?.SceneObject.GetComponent<BoxCollider>();
            if (hinge == null || box == null)
                continue;
            // The ends are taken through the hinge's transform and so follow its present pose.
            // AroundObstacles steps round the second point only, which makes the order of the two
            // matter.
            var from = hinge.TransformPoint(new Vector3(box.Center.X - box.Size.X / 2f, 0f, 0f));
            var to = hinge.TransformPoint(new Vector3(box.Center.X + box.Size.X / 2f, 0f, 0f));
            list.Add((from, to));
        }
        // the landing's railing is too thin for the mesh to know of: round its east end, away from the rotten boards
        foreach (var rail in railings)
        {
            // Treated as a leaf whose free edge is its end of greatest X, so paths are led round
            // that end.
            var (min, max) = rail.Bounds;
            float z = (min.Z + max.Z) / 2f;
            list.Add((new Vector3(min.X, min.Y, z), new Vector3(max.X, min.Y, z)));
        }
        return list;
    }

    /// <summary>The mesh's path with a step aside round every obstacle on it: round a bottle's side, round an open leaf's edge.</summary>
    Vector3[] AroundObstacles(Vector3[] corners)
    {
        // Leaves are dealt with first and bottles after, so a point added beside a leaf is itself
        // checked against the bottles.
        var obstacles = Obstacles();
        var list = corners.ToList();
        foreach (var (hinge, edge) in OpenLeaves())
        {
            var h = Flat(hinge);
            var u = Flat(edge) - h;
            float len = u.Length();
            if (len < 0.1f)
                continue;
            u /= len;
            // The leaf is taken as 0.3 m longer than it is, to catch paths that would brush its
            // edge.
            var reach = h + u * (len + 0.3f);
            // a corner the mesh put against the leaf cannot be stood on
            for (int i = list.Count - 2; i >= 1; i--)
                if (SameFloor(list[i], hinge) && SegmentDistance(Flat(list[i]), h, Flat(edge)) < 0.35f)
                    list.RemoveAt(i);
            for (int i = 0; i + 1 < list.Count && i < 40; i++)
            {
                if (!SameFloor(list[i], hinge))
                    continue;
                // Starts 5 cm out from the hinge; a segment that stays more than 0.33 m away
                // clears the leaf.
                if (SegmentsDistance(Flat(list[i]), Flat(list[i + 1]), h + u * 0.05f, reach) > 0.33f)
                    continue;
                // round the edge in two steps, one on each side of the leaf, clear of it by more than a body's width
                var normal = new Vector3(-u.Z, 0f, u.X);
                // The signs tell on which side of the leaf the segment starts and ends. If they
                // differ the path crosses it and needs a point on each side, otherwise one will
                // do.
                float from = MathF.Sign(Vector3.Dot(Flat(list[i]) - h, normal));
                float to = MathF.Sign(Vector3.Dot(Flat(list[i + 1]) - h, normal));
                var round = Flat(edge) + u * 0.55f;
                var around = new List<Vector3>();
                foreach (var side in from != to ? new[] { from, to } : new[] { from })
                {
                    // Each point lies 0.55 m beyond the edge and 0.45 m to one side. For a leaf
                    // from (0, 0) to (0.9, 0) crossed toward +Z, they are (1.45, -0.45) and then
                    // (1.45, 0.45).
                    var c = round + normal * side * 0.45f;
                    var w = new Vector3(c.X, list[i].Y, c.Z);
                    if (NavMesh.SamplePosition(w, out var hit, 0.4f, NavMesh.AllAreas) && MathF.Abs(hit.Position.Y - list[i].Y) < 0.5f)
                        w = hit.Position;
                    around.Add(w);
                }
                // The path already has a corner there, and another would only make the player stop
                // and turn.
                if (around.Count == 1 && (Vector3.Distance(Flat(around[0]), Flat(list[i])) < 0.2f || Vector3.Distance(Flat(around[0]), Flat(list[i + 1])) < 0.2f))
                    continue;
                list.InsertRange(i + 1, around);
                // Skips the added points, so the next segment tested begins at the old next corner
                // and the same leaf is not rounded twice.
                i += around.Count;
            }
        }
        // A step round one bottle may lead close to another, so passes repeat until one changes
        // nothing, or eight have run.
        for (int pass = 0; pass < 8; pass++)
        {
            bool changed = false;
            foreach (var (n, Clear) in obstacles)
            {
                for (int i = 0; i + 1 < list.Count; i++)
                {
                    if (!SameFloor(list[i], n) || MathF.Abs(n.Y - list[i].Y) > 1.2f)
                        continue;
                    var a = Flat(list[i]);
                    var b = Flat(list[i + 1]);
                    // The 5 cm of slack keeps points placed at the very berth from being corrected
                    // again.
                    if (SegmentDistance(Flat(n), a, b) >= Clear - 0.05f)
                        continue;
                    // the goal itself next to a bottle: nothing to step round
                    if (Vector3.Distance(Flat(n), b) < Clear && i + 1 == list.Count - 1)
                        continue;
                    // The player already stands inside the berth, so the first segment cannot
                    // avoid it.
                    if (Vector3.Distance(Flat(n), a) < Clear && i == 0)
                        continue;
                    var ab = b - a;
                    // The fraction along the segment of its point nearest the bottle, held between
                    // 0 and 1; a segment without length uses its start.
                    float t = ab.LengthSquared() < 1e-8f ? 0f : Math.Clamp(Vector3.Dot(Flat(n) - a, ab) / ab.LengthSquared(), 0f, 1f);
                    var c = a + ab * t;
                    var side = c - Flat(n);
                    // The path runs straight over the bottle, so there is no side to prefer and
                    // the perpendicular is taken.
                    if (side.LengthSquared() < 1e-6f)
                        side = Vector3.Normalize(new Vector3(-ab.Z, 0, ab.X));
                    else
                        side = Vector3.Normalize(side);
                    Vector3? found = null;
                    // The side the path already passes on comes first and the far side second. The
                    // point lies 1.0 m from the bottle, 0.1 m more than the berth.
                    foreach (var sign in new[] { 1f, -1f })
                    {
                        var w = new Vector3(n.X, list[i].Y, n.Z) + side * sign * (Clear + 0.1f);
                        // The mesh may pull the point back toward the bottle or onto another
                        // level; such a point is refused.
                        if (NavMesh.SamplePosition(w, out var hit, 0.35f, NavMesh.AllAreas)
                            && Vector3.Distance(Flat(hit.Position), Flat(n)) >= Clear - 0.05f && MathF.Abs(hit.Position.Y - list[i].Y) < 0.5f)
                        {
                            found = hit.Position;
                            break;
                        }
                    }
                    // No room on either side, so the segment stays as it is and the player takes
                    // the risk.
                    if (found == null)
                        continue;
                    list.Insert(i + 1, found.Value);
                    changed = true;
                    // One point for each bottle in a pass; the two new segments are looked at in
                    // the next one.
                    break;
                }
            }
            if (!changed)
                break;
        }
        return list.ToArray();
    }

    /// <summary>
    /// A door counts as on the way when the middle of its nav link lies within 0.5 m of a segment
    /// on its floor. The break keeps a door from being returned twice.
    /// </summary>
    IEnumerable<OpenableInteractiveObject> ClosedDoorsOn(Vector3[] corners)
    {
        foreach (var door in doors)
        {
            if (door.IsOpen || door.NavLink == null)
                continue;
            var mid = (door.NavLink.StartPosition + door.NavLink.EndPosition) * 0.5f;
            for (int i = 0; i + 1 < corners.Length; i++)
            {
                if (!SameFloor(corners[i], mid))
                    continue;
                if (SegmentDistance(Flat(mid), Flat(corners[i]), Flat(corners[i + 1])) < 0.5f)
                {
                    yield return door;
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Walks along the mesh's path to <paramref name="goal"/>: the view turns toward the next corner and W is held
    /// while it points roughly there. A closed door on the way is opened first; a body that stops making progress
    /// plans again.
    /// </summary>
    IEnumerable<bool> Walk(Vector3 goal, float within, Func<bool>? stopWhen, bool openDoors)
    {
        // Opening a door, getting stuck and missing the goal each use up a plan. After eight the
        // walk just ends without failing, so callers have to check where the player is or what was
        // achieved.
        for (int plan = 0; plan < 8; plan++)
        {
            if (PathLength(player.Position, goal, out var corners) < 0)
            {
                say($"{Now:F2} no way from {Fmt(player.Position)} to {Fmt(goal)}");
                // Heads straight for the goal in the hope of reaching a place from which the mesh
                // has a path.
                corners = [player.Position, goal];
            }
            if (openDoors)
            {
                // The nearest door goes first; the others are found again by the next plan.
                var door = ClosedDoorsOn(corners).OrderBy(d => Vector3.Distance(player.Position, d.Transform.Position)).FirstOrDefault();
                if (door != null)
                {
                    foreach (var r in OpenDoorOnTheWay(door))
                        yield return r;
                    if (Failed)
                        yield break;
                    // The open leaf is now an obstacle of its own, so the path is worked out anew.
                    continue;
                }
            }
            corners = AroundObstacles(corners);
            // Corner 0 is the player's own position.
            int next = 1;
            var lastPos = player.Position;
            float stuck = 0f;
            bool replan = false;
            while (next < corners.Length)
            {
                if (stopWhen != null && stopWhen())
                {
                    rec.ReleaseAll();
                    yield break;
                }
                var target = corners[next];
                var pos = player.Position;
                float d = Vector3.Distance(Flat(pos), Flat(target));
                bool last = next == corners.Length - 1;
                // Corners on the way are passed within 0.2 m; only the last one uses the caller's
                // tolerance.
                if (d < (last ? within : 0.2f))
                {
                    next++;
                    continue;
                }
                // look toward the corner
                var to = target - pos;
                // Yaw is 0 toward +Z and 90 toward +X, hence X before Z.
                float wantYaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
                float yawErr = Turn(wantYaw, 0f);
                KeepQuietSteps();
                bool slowFinish = last && d < 0.6f;
                // The nearer the corner, the straighter the view must point before walking. An
                // error of 20 degrees is fine at 2 m, but at 0.8 m the player turns on the spot
                // first, or it would circle the corner.
                rec.Key(Key.W, MathF.Abs(yawErr) < (slowFinish ? 8f : d < 1f ? 15f : 30f));
                // Moving 2 cm from the last noted position counts as progress. Time adds up only
                // while W is held, so turning on the spot is not taken for being stuck; about 1 s
                // of pushing in vain is.
                if (Vector3.Distance(pos, lastPos) > 0.02f)
                {
                    lastPos = pos;
                    stuck = 0f;
                }
                else if (rec.IsDown(Key.W) && (stuck += 0.02f) > 1.0f)
                {
                    replan = true;
                    break;
                }
                yield return true;
            }
            rec.Key(Key.W, false);
            if (!replan)
            {
                // let the body come to rest on the spot
                for (int i = 0; i < 8; i++)
                {
                    Turn(Yaw(), 0f);
                    yield return true;
                }
                // Allows 0.15 m more than asked, since the body may roll on after W is let go.
                // Anything farther off gets a new plan.
                if (Vector3.Distance(Flat(player.Position), Flat(goal)) <= within + 0.15f || (stopWhen != null && stopWhen()))
                    yield break;
                continue;
            }
            // stuck: step back a little and plan again
            say($"{Now:F2} stuck at {Fmt(player.Position)} on the way to {Fmt(goal)}, planning again{Blocker()}; corners {string.Join(" ", corners.Select(Fmt))}");
            // The side changes with each plan, so a wrong guess is not repeated the next time.
            var sidestep = (plan & 1) == 0 ? Key.A : Key.D;
            rec.Key(Key.S, true);
            for (int i = 0; i < 10; i++)
                yield return true;
            rec.Key(Key.S, false);
            rec.Key(sidestep, true);
            for (int i = 0; i < 10; i++)
                yield return true;
            rec.Key(sidestep, false);
            yield return true;
        }
    }

    /// <summary>
    /// Text for the log only: what rays at shin, chest and head height hit within 1.5 m, and which
    /// doors are near.
    /// </summary>
    string Blocker()
    {
        var f = ViewForward;
        f.Y = 0;
        f = Vector3.Normalize(f);
        var text = "";
        foreach (var h in new[] { 0.2f, 0.9f, 1.6f })
            if (Physics.Raycast(player.Position + new Vector3(0, h, 0), f, out var hit, 1.5f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
                text += $"; at {h} m {hit.Collider.SceneObject.HierarchyPath} {hit.Distance:F2} m ahead";
        foreach (var door in doors)
            if (Vector3.Distance(door.Transform.Position, player.Position) < 3f)
                text += $"; door {door.Name} open {door.IsOpen} hinge {door.Transform.Find("Hinge") != null}";
        return text;
    }

    IEnumerable<bool> OpenDoorOnTheWay(OpenableInteractiveObject door)
    {
        // Callers get the door from ClosedDoorsOn, which returns only doors that have a link.
        var link = door.NavLink!;
        var a = link.StartPosition;
        var b = link.EndPosition;
        // stand back from the doorway on the player's side, out of the leaf's swing
        bool fromStart = Vector3.Distance(Flat(a), Flat(player.Position)) < Vector3.Distance(Flat(b), Flat(player.Position));
        var near = fromStart ? a : b;
        var far = fromStart ? b : a;
        // Points from the far end of the link to the near one and on, away from the doorway. With
        // the near end at (0, 0), the far end at (0, 1) and the player at Z -2, the stand is (0,
        // -0.5).
        var away = Vector3.Normalize(Flat(near - far));
        var side = new Vector3(-away.Z, 0f, away.X);
        var stand = near + away * 0.5f;
        // Straight back first, then farther and farther to either side; the unsampled spot remains
        // if none of them is on the mesh and clear of bottles.
        foreach (var shift in new[] { 0f, 0.4f, -0.4f, 0.7f, -0.7f })
        {
            var c = near + away * 0.5f + side * shift;
            if (NavMesh.SamplePosition(c, out var hit, 0.5f, NavMesh.AllAreas) && !NearNoise(hit.Position))
            {
                stand = hit.Position;
                break;
            }
        }
        say($"{Now:F2} opening {door.Name} from {Fmt(stand)}");
        rec.Note($"open the {door.Name.ToLowerInvariant()} on the way");
        // Doors are left alone on this short walk, or it would find this same closed door and call
        // itself without end.
        foreach (var r in Walk(stand, 0.25f, stopWhen: null, openDoors: false))
            yield return r;
        rec.ReleaseAll();
        foreach (var r in AimAndPress(door, () => door.IsOpen))
            yield return r;
        if (!door.IsOpen)
        {
            Fail($"the {door.Name} did not open");
            yield break;
        }
        // About a second for the leaf to finish swinging, while the view comes back to level.
        for (int i = 0; i < 50; i++)
        {
            Turn(Yaw(), 0f);
            yield return true;
        }
    }

    // ---------------- the view ----------------

    Vector3 Eye => player.Camera != null ? player.Camera.Transform.Position : player.Position + new Vector3(0, EyeHeight, 0);

    /// <summary>
    /// The camera's direction carries the pitch; the body's forward is only a fallback.
    /// </summary>
    Vector3 ViewForward => player.Camera != null ? player.Camera.Transform.Forward : player.Transform.Forward;

    float Yaw()
    {
        var f = ViewForward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    /// <summary>Degrees below the horizon the view looks.</summary>
    float Pitch() => -MathF.Asin(Math.Clamp(ViewForward.Y, -1f, 1f)) * 180f / MathF.PI;

    /// <summary>
    /// Brings an angle into -180 up to but not including 180, so turns take the short way: 190
    /// becomes -170 and -190 becomes 170.
    /// </summary>
    static float Wrap(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

    /// <summary>Moves the mouse a part of the way to the wanted yaw and pitch; returns the yaw still to turn.</summary>
    float Turn(float wantYaw, float wantPitch)
    {
        float yawErr = Wrap(wantYaw - Yaw());
        float pitchErr = wantPitch - Pitch();
        // Covers 60 percent of the error each frame, 14 degrees at most, so the view eases in
        // without overshooting. An error of 10 degrees gives 6 / 0.15 = 40 pixels, and one of 90
        // gives the limit of about 93.
        float dx = Math.Clamp(yawErr * 0.6f, -14f, 14f) / DegreesPerPixel;
        float dy = Math.Clamp(pitchErr * 0.6f, -10f, 10f) / DegreesPerPixel;
        // Tiny errors are ignored so the view does not jitter about its aim.
        if (MathF.Abs(yawErr) < 0.05f)
            dx = 0f;
        if (MathF.Abs(pitchErr) < 0.05f)
            dy = 0f;
        rec.Move(MathF.Round(dx, 1), MathF.Round(dy, 1));
        // The error as it was before this frame's movement, so callers judge the view they
        // actually had.
        return yawErr;
    }

    /// <summary>Turns the view toward a point (pitch shifted by <paramref name="pitchOffset"/>); true once it points there.</summary>
    bool LookAt(Vector3 point, float pitchOffset)
    {
        var to = point - Eye;
        float wantYaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        // Positive is downward, as in Pitch, so a positive offset aims below the point.
        float wantPitch = MathF.Atan2(-to.Y, MathF.Sqrt(to.X * to.X + to.Z * to.Z)) * 180f / MathF.PI + pitchOffset;
        // Read before Turn so that both errors belong to the same moment; true means the view was
        // already within 1.5 degrees on both axes.
        float pitchErr = wantPitch - Pitch();
        float yawErr = Turn(wantYaw, wantPitch);
        return MathF.Abs(yawErr) < 1.5f && MathF.Abs(pitchErr) < 1.5f;
    }

    /// <summary>
    /// Down for two frames and up for one, so the game sees both the press and the release, and a
    /// tap right after this one counts as new.
    /// </summary>
    IEnumerable<bool> Tap(Key key)
    {
        rec.Key(key, true);
        yield return true;
        yield return true;
        rec.Key(key, false);
        yield return true;
    }

    /// <summary>
    /// Drops the height so that distances and sides are measured on the floor plane.
    /// </summary>
    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>The least distance between two segments on the floor plane.</summary>
    static float SegmentsDistance(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        // crossing segments touch; otherwise the nearest pair has an end in it
        float Cross(Vector3 o, Vector3 p, Vector3 q) => (p.X - o.X) * (q.Z - o.Z) - (p.Z - o.Z) * (q.X - o.X);
        // Each value's sign tells on which side of one segment an end of the other lies.
        float d1 = Cross(c, d, a), d2 = Cross(c, d, b), d3 = Cross(a, b, c), d4 = Cross(a, b, d);
        // The segments cross only if each has its ends on opposite sides of the other. Ones that
        // merely touch or lie in line fall through, and the end distances below give 0 for them.
        if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0)))
            return 0f;
        return MathF.Min(MathF.Min(SegmentDistance(a, c, d), SegmentDistance(b, c, d)), MathF.Min(SegmentDistance(c, a, b), SegmentDistance(d, a, b)));
    }

    /// <summary>
    /// Distance from p to the nearest point of the segment, not of the endless line: for p (5, 0,
    /// 4) and a segment from the origin to (2, 0, 0), t is held at 1 and the result is 5. Segments
    /// of no length count as the point a.
    /// </summary>
    static float SegmentDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len < 1e-8f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    /// <summary>
    /// Invariant, so the log shows a decimal point whatever the machine's language.
    /// </summary>
    public static string Fmt(Vector3 v) => FormattableString.Invariant($"({v.X:F2}, {v.Y:F2}, {v.Z:F2})");
}
