"""Records the example input scripts of the House: five lives that each walk to the rotten landing and fall.

The player wakes at a random spawn point, so the script is planned life by life: run the game headless, read where
the player woke and when it died from the log and the trace, plan the walk from that spawn point, append it, go on.
Run it again after changing the House's layout or spawn points:

    python3 tools/record_house_run.py            # examples/house-five-deaths.txt (starts in the House)
    python3 tools/record_house_run.py --menu     # examples/menu-house-five-deaths.txt (starts at the menu)
    python3 tools/record_house_run.py --win      # examples/menu-house-win.txt (the menu, then the way out)
    python3 tools/record_house_run.py --win-easy [SEED...]   # on Easy, the zombie about: says per seed where the
                                                 # open-loop plan is seized (the Easy example itself comes from the
                                                 # closed-loop tools/HouseAutopilot)
"""
import math
import os
import re
import shutil
import subprocess
import sys
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
SEED = 5
SPEED = 4.0          # the settings' walking speed, metres per second
DEG_PER_PX = 0.15    # mouse look at the default sensitivity

# the way from the ground corridor up the stairs, along the landing and through its rotten boards;
# a third number slows the walk (the stairs climb at about three quarters of the flat speed)
COMMON = [(-1.5, 1.0), (-1.5, 2.8), (-1.5, 4.4), (-3.5, 4.4), (-3.5, 5.35), (0.45, 5.35, 0.75), (0.45, 3.55), (-2.9, 3.55)]
# ("E", x, y, z) faces a door's middle from where the walk stands and opens it: the doors on these ways swing
# away from the walk, or the walk first steps out of the door's swing
SPAWNS = {
    "Wake Hall": ((0.0, -4.6), 0.0, [(0.0, 1.0)] + COMMON),
    "Wake Living Room": ((-8.5, -1.6), 120.0, [(-7.0, -1.6), (-7.0, -1.1), ("E", -7.0, 1.1, 0.0), (-7.0, 1.0)] + COMMON),
    "Wake Kitchen": ((3.2, 2.8), 180.0, [(3.2, 2.4), (4.6, 2.4), ("E", 3.5, 1.1, 2.0), (3.5, 2.4), (3.5, 1.0)] + COMMON),
    "Wake Guest Room": ((-6.0, 3.4), 200.0, [(-6.2, 3.3), ("E", -7.0, 4.1, 2.0), (-7.0, 2.8), (-7.0, 1.0), (-1.5, 1.0), (-1.5, 2.6), (-1.5, 3.55), (-2.9, 3.55)]),
}


def plan(name, t0):
    start, yaw, waypoints = SPAWNS[name]
    events, t, pos = [], t0, start
    floor = 3.0 if name == "Wake Guest Room" else 0.0
    for w in waypoints:
        if w[0] == "E":
            x, y, z = w[1], w[2], w[3]
            dx, dz = x - pos[0], z - pos[1]
            heading = math.degrees(math.atan2(dx, dz))
            turn = (heading - yaw + 180) % 360 - 180
            pitch = math.degrees(math.atan2(floor + 1.65 - y, math.hypot(dx, dz)))
            events.append(f"{t:.2f} mouse move {turn / DEG_PER_PX:.1f} {pitch / DEG_PER_PX:.1f} 0.4")
            events.append(f"{t + 0.7:.2f} key down E")
            events.append(f"{t + 0.8:.2f} key up E")
            events.append(f"{t + 1.0:.2f} mouse move 0 {-pitch / DEG_PER_PX:.1f} 0.3")
            t += 2.0
            yaw = heading
            continue
        x, z = w[0], w[1]
        factor = w[2] if len(w) > 2 else 1.0
        dx, dz = x - pos[0], z - pos[1]
        dist = math.hypot(dx, dz)
        if dist < 0.05:
            continue
        heading = math.degrees(math.atan2(dx, dz))
        turn = (heading - yaw + 180) % 360 - 180
        if abs(turn) > 0.5:
            events.append(f"{t:.2f} mouse move {turn / DEG_PER_PX:.1f} 0 0.4")
            t += 0.6
            yaw = heading
        events.append(f"{t:.2f} key down W")
        t += dist / (SPEED * factor)
        events.append(f"{t:.2f} key up W")
        t += 0.5
        pos = (x, z)
    return events, t


def run(script, seconds, menu, work):
    data = os.path.join(work, "data")
    shutil.rmtree(data, ignore_errors=True)
    path = os.path.join(work, "script.txt")
    with open(path, "w") as f:
        f.write("\n".join(script) + "\n")
    args = ["dotnet", "run", "--no-build", "--project", os.path.join(ROOT, "src", "App"), "--", "--headless",
            "--frames", str(int(seconds / 0.02)), "--fixed-dt", "0.02", "--seed", str(SEED), "--input", path,
            "--trace", "--data-dir", data]
    if not menu:
        args[args.index("--headless") + 1:args.index("--headless") + 1] = ["--scene", "House"]
    out = subprocess.run(args, capture_output=True, text=True, cwd=ROOT)
    return out.stdout + out.stderr


# ---------------- the winning run: from the start screen, on Practice, out through the front door ----------------

EYE = 1.65            # eye height above the floor, metres
CARRY = 0.16          # metres the body goes on after a walk key is let go (one frame late, then it settles)
WIN_NAME = "menu-house-win.txt"


class Planner:
    """Turns, walks, looks and key presses on one timeline, keeping track of where the player stands and looks."""

    def __init__(self, t, pos, yaw):
        self.events, self.t, self.pos, self.yaw, self.pitch, self.floor = [], t, pos, yaw, 0.0, 0.0
        self.holding = None
        self.checks = []
        self.prefix, self.work, self.offset = [], None, 0.0

    def note(self, text):
        self.events.append(f"# {text}")

    def turn(self, yaw):
        turn = (yaw - self.yaw + 180) % 360 - 180
        if abs(turn) > 0.5:
            self.events.append(f"{self.t:.2f} mouse move {turn / DEG_PER_PX:.1f} 0 0.4")
            self.t += 0.6
        self.yaw = yaw

    def look(self, pitch):
        # positive pitch looks down
        if abs(pitch - self.pitch) > 0.3:
            self.events.append(f"{self.t:.2f} mouse move 0 {(pitch - self.pitch) / DEG_PER_PX:.1f} 0.3")
            self.t += 0.5
        self.pitch = pitch

    def walk(self, *points, floor=None, exact=False):
        self.look(0.0)
        for w in points:
            x, z = w[0], w[1]
            factor = w[2] if len(w) > 2 else 1.0
            dx, dz = x - self.pos[0], z - self.pos[1]
            dist = math.hypot(dx, dz)
            if dist < 0.05:
                continue
            self.turn(math.degrees(math.atan2(dx, dz)))
            self.events.append(f"{self.t:.2f} key down W")
            self.t += max(0.02, (dist - (0.0 if exact else CARRY)) / (SPEED * factor))
            self.events.append(f"{self.t:.2f} key up W")
            self.t += 0.5
            self.pos = (x, z)
        if floor is not None:
            self.floor = floor

    def tap(self, key, wait=0.8):
        self.events.append(f"{self.t:.2f} key down {key}")
        self.events.append(f"{self.t + 0.1:.2f} key up {key}")
        self.t += wait

    def settle(self):
        """Plays the script so far to learn where the player really stands, and walks the rest of the way."""
        goal = self.pos
        path = os.path.join(self.work, "probe.txt")
        with open(path, "w") as f:
            f.write("\n".join(self.prefix + self.events) + "\n")
        out = subprocess.run(["dotnet", "run", "--no-build", "--project", os.path.join(ROOT, "tools", "WalkProbe"), "--",
                              path, str(SEED), f"{self.t:.2f}"], capture_output=True, text=True, cwd=ROOT)
        lines = out.stdout.strip().splitlines()
        if not lines:
            sys.exit(f"at {self.t:.2f} s the player is not in the House (seized by the enemy, or fallen)")
        x, z, yaw = (float(v) for v in lines[-1].split())
        self.pos, self.yaw = (x, z), yaw
        if math.hypot(goal[0] - x, goal[1] - z) > 0.06:
            self.walk(goal, exact=True)

    def use(self, target, name, wait=1.0):
        """Faces a point (x, y, z), finds by a slow look sweep the pitch at which the interaction sensor picks
        `name` (open loop drifts by a hand's breadth, small things need better), and presses E there."""
        self.settle()
        x, y, z = target
        dx, dz = x - self.pos[0], z - self.pos[1]
        yaw = math.degrees(math.atan2(dx, dz))
        pitch = math.degrees(math.atan2(self.floor + EYE - y, math.hypot(dx, dz)))
        for offset in (0, 6, -6, 12, -12):
            found = self.sweep(yaw + offset, pitch, name)
            if found is not None:
                break
        else:
            trial = os.path.join(self.work, "failed-sweep.txt")
            with open(trial, "w") as f:
                f.write("\n".join(self.last_trial) + "\n")
            sys.exit(f"at {self.t:.2f} s nothing called {name} came under the view (aiming at {target}); the last try is {trial}")
        self.turn(yaw + offset)
        self.look(found)
        self.t += 0.4
        self.tap("E", wait)
        self.checks.append((self.t, name))

    def sweep(self, yaw, pitch, name, span=22.0, seconds=4.0):
        saved = (list(self.events), self.t, self.yaw, self.pitch)
        self.turn(yaw)
        self.look(pitch - span)
        start = self.t
        self.events.append(f"{self.t:.2f} mouse move 0 {2 * span / DEG_PER_PX:.1f} {seconds}")
        end = start + seconds
        log = self.play(end + 0.3)
        self.last_trial = self.prefix + self.events
        self.events, self.t, self.yaw, self.pitch = saved
        windows, since = [], None
        for m in re.finditer(r"^([\d.]+) interactiveObject\.(enter|leave) (.+?) (?:Player|-)$", log, re.M):
            if m.group(3) != name:
                continue
            when = max(start, float(m.group(1)) + self.offset)
            if m.group(2) == "enter":
                since = when
            elif since is not None:
                if when > start:
                    windows.append((since, when))
                since = None
        if since is not None:
            windows.append((since, end))
        if not windows:
            return None
        a, b = max(windows, key=lambda w: w[1] - w[0])
        # the sensor looks every 0.15 s, so the window opens late and closes late by up to one scan
        mid = (a + b) / 2 - 0.075
        return pitch - span + 2 * span * min(1.0, max(0.0, (mid - start) / seconds))

    def play(self, until):
        log = run(self.prefix + self.events, until + 0.5, True, self.work)
        for t, name in self.checks:
            if t < until and not re.search(r"interactiveObject\.activated " + re.escape(name) + " -", log):
                sys.exit(f"using {name} (before {t:.2f} s) did nothing\n{log[-3000:]}")
        return log


UP_STAIRS = [(-1.5, 2.8), (-1.5, 4.4), (-3.5, 4.4), (-3.5, 5.35), (0.45, 5.35, 0.75), (0.45, 3.55), (-1.5, 3.0), (-1.5, 1.0)]
DOWN_STAIRS = [(-1.5, 3.0), (0.45, 3.55), (0.45, 5.35), (-3.5, 5.35, 0.75), (-3.5, 4.4), (-1.5, 4.4), (-1.5, 2.8), (-1.5, 1.0)]

# the House as places to walk between: (x, z, floor)
NODES = {
    "hall": (0.0, -3.0, 0.0), "hall north": (0.0, -1.0, 0.0), "corridor": (0.0, 1.0, 0.0),
    "corridor west": (-7.0, 1.0, 0.0), "corridor stairs": (-1.5, 1.0, 0.0), "corridor kitchen": (3.5, 1.0, 0.0),
    "dining": (3.2, -3.0, 0.0), "living": (-3.6, -3.5, 0.0), "study": (-7.0, 2.8, 0.0), "kitchen": (3.5, 2.9, 0.0),
    "upper stairs": (-1.5, 1.0, 3.0), "upper west": (-7.0, 1.0, 3.0), "upper child": (0.5, 1.0, 3.0),
    "upper library": (5.0, 1.0, 3.0), "master": (-7.0, -0.8, 3.0), "library": (5.0, 2.9, 3.0), "child": (0.5, -1.0, 3.0),
}
# doors on the way: (from, to) -> where to stand on the `from` side, the door's middle, its name
DOOR_EDGES = {
    ("hall", "dining"): ((0.9, -3.0), (2.0, 1.1, -3.0), "Door"),
    ("hall", "living"): ((-0.9, -3.0), (-2.0, 1.1, -3.0), "Door"),
    ("living", "hall"): ((-3.6, -3.5), (-2.0, 1.1, -3.0), "Door"),
    ("corridor west", "study"): ((-7.0, 0.8), (-7.0, 1.1, 2.0), "Study Door"),
    ("corridor kitchen", "kitchen"): ((3.5, 0.9), (3.5, 1.1, 2.0), "Kitchen Door"),
    ("upper west", "master"): ((-7.0, 1.3), (-7.0, 4.1, 0.0), "Door"),
    ("upper library", "library"): ((5.0, 0.9), (5.0, 4.1, 2.0), "Library Door"),
    ("upper child", "child"): ((0.5, 1.3), (0.5, 4.1, 0.0), "Door"),
}
EDGES = [("hall", "hall north"), ("hall north", "corridor"), ("corridor", "corridor west"), ("corridor", "corridor stairs"),
         ("corridor", "corridor kitchen"), ("hall", "dining"), ("hall", "living"), ("corridor west", "study"),
         ("corridor kitchen", "kitchen"), ("corridor stairs", "upper stairs"), ("upper stairs", "upper west"),
         ("upper stairs", "upper child"), ("upper child", "upper library"), ("upper west", "master"),
         ("upper library", "library"), ("upper child", "child")]

# where to stand and what to look at for each place an item may be dealt (the item's own spot comes from the log);
# `slide` is how far an open drawer brings its item towards the player
CONTAINERS = {
    "Hall Drawers/Top Drawer": dict(room="hall", name="Top Drawer", path=[(-0.36, -4.8)], open=(-1.215, 0.70, -4.8), slide=(0.36, 0.0)),
    "Living Drawers/Top Drawer": dict(room="living", name="Top Drawer", path=[(-3.5, -4.52)], open=(-3.5, 0.70, -5.365), slide=(0.0, 0.36)),
    "Dining Drawers/Low Drawer": dict(room="dining", name="Low Drawer", path=[(4.0, -1.0), (8.5, -1.0), (8.5, -1.5)], open=(9.37, 0.42, -1.5), slide=(-0.36, 0.0)),
    "Dining Room/Items Dining Table": dict(room="dining", path=[(4.1, -3.0)]),
    "Kitchen Drawers/Top Drawer": dict(room="kitchen", name="Top Drawer", path=[(3.5, 4.62), (5.35, 4.62)], open=(5.35, 0.70, 5.465), slide=(0.0, -0.36)),
    "Kitchen/Items Kitchen Table": dict(room="kitchen", path=[(3.5, 3.7)]),
    "Study/Study Chest": dict(room="study", name="Study Chest", path=[(-8.7, 4.75)], open=(-8.7, 0.52, 5.35), slide=(0.0, 0.0)),
    "Study Drawers/Top Drawer": dict(room="study", name="Top Drawer", path=[(-5.5, 3.38)], open=(-5.5, 0.70, 2.535), slide=(0.0, 0.36)),
    "Library/Library Chest": dict(room="library", name="Library Chest", path=[(5.0, 4.6), (9.1, 4.6), (9.1, 3.45)], open=(9.1, 3.52, 2.75), slide=(0.0, 0.0)),
    "Library Drawers/Top Drawer": dict(room="library", name="Top Drawer", path=[(2.12, 3.8)], open=(1.265, 3.70, 3.8), slide=(0.36, 0.0)),
    "Master Drawers/Top Drawer": dict(room="master", name="Top Drawer", path=[(-7.0, -1.7), (-3.2, -1.7), (-3.2, -1.53)], open=(-3.2, 3.70, -0.685), slide=(0.0, -0.36)),
    "Master Drawers/Low Drawer": dict(room="master", name="Low Drawer", path=[(-7.0, -1.7), (-3.2, -1.7), (-3.2, -1.53)], open=(-3.2, 3.42, -0.685), slide=(0.0, -0.36)),
    "Child's Room/Toy Box": dict(room="child", name="Toy Box", path=[(-1.2, -4.0)], open=(-1.2, 3.42, -5.05), slide=(0.0, 0.0)),
}


class House:
    """Walks the planner between the House's places by the shortest way, opening doors on it once."""

    def __init__(self, p, room):
        self.p, self.room, self.opened = p, room, set()

    def way(self, goal):
        prev, todo = {self.room: None}, [self.room]
        while todo:
            cur = todo.pop(0)
            for a, b in EDGES:
                for x, y in ((a, b), (b, a)):
                    if x == cur and y not in prev:
                        prev[y] = cur
                        todo.append(y)
        path, cur = [], goal
        while cur is not None:
            path.append(cur)
            cur = prev[cur]
        return list(reversed(path))

    def go(self, goal):
        route = self.way(goal)
        for a, b in zip(route, route[1:]):
            self.step(a, b)
        self.room = goal

    def step(self, a, b):
        p = self.p
        # the stairwell's ways pass the holes of the rotten boards: every turn is checked
        if (a, b) in (("corridor stairs", "upper stairs"), ("upper stairs", "corridor stairs")):
            up = a == "corridor stairs"
            for w in UP_STAIRS if up else DOWN_STAIRS:
                p.walk(w)
                p.settle()
            p.floor = 3.0 if up else 0.0
            return
        door = DOOR_EDGES.get((a, b))
        pair = frozenset((a, b))
        if door is not None and pair not in self.opened:
            p.walk(door[0])
            p.use(door[1], door[2], wait=1.4)
            self.opened.add(pair)
        elif door is None and DOOR_EDGES.get((b, a)) is not None and pair not in self.opened:
            sys.exit(f"the way from {a} to {b} meets a closed door from its far side")
        x, z, _ = NODES[b]
        p.walk((x, z))
        p.settle()

    def fetch(self, place, item, name):
        """Walks to the container, opens it when it has a lid or a drawer, takes the item (the hand emptied first)."""
        c = CONTAINERS.get(place)
        if c is None:
            sys.exit(f"{name} was dealt to {place}, which the winning run has no way to yet")
        self.go(c["room"])
        p = self.p
        if p.holding:
            p.tap("G")
            p.holding = None
        p.walk(*c["path"])
        if "open" in c:
            p.use(c["open"], c["name"], wait=1.2)
            x, y, z = item
            item = (x + c["slide"][0], y + 0.02, z + c["slide"][1])
        p.use(item, name)
        p.holding = name
        x, z, _ = NODES[c["room"]]
        p.walk(*reversed(c["path"][:-1]), (x, z))

    def drop(self):
        if self.p.holding:
            self.p.tap("G")
            self.p.holding = None


def win_script(log, control, prefix, work, offset):
    """The whole run from the deal and the wake point the log reports."""
    dealt = {m.group(1): (m.group(2), tuple(float(v) for v in m.group(3).split())) for m in
             re.finditer(r"item (.+?) dealt to (.+?) at ([-\d. ]+)$", log, re.M)}
    woke = re.search(r"player spawned at (.+)", log).group(1).strip()
    start, yaw, _ = SPAWNS[woke]
    p = Planner(control, start, yaw)
    p.prefix, p.work, p.offset = prefix, work, offset
    win_script.planner = p    # what was planned so far, when a step fails
    if woke == "Wake Living Room":
        p.note("from the living room into the hall")
        p.walk((-6.0, -3.4), NODES["living"][:2])
        house = House(p, "living")
    elif woke == "Wake Hall":
        p.walk(NODES["hall"][:2])
        house = House(p, "hall")
    else:
        sys.exit(f"the winning run is planned from the hall or the living room; the player woke at {woke}")

    def item(name):
        return dealt[name][0], dealt[name][1], name

    p.note("the rusty key")
    house.fetch(*item("Rusty Key"))
    p.note("the study door opens with the rusty key; the fuse")
    house.go("study")
    house.fetch(*item("Fuse"))
    p.note("the fuse box in the kitchen: power for the library lock upstairs")
    house.go("kitchen")
    p.walk((2.2, 3.0))
    p.use((1.23, 1.4, 3.0), "Fuse Box", wait=1.4)
    p.walk(NODES["kitchen"][:2])
    p.note("the crowbar: the boards off the front door")
    house.fetch(*item("Crowbar"))
    house.go("hall")
    p.walk((0.0, -4.6))
    p.use((0.0, 1.0, -5.79), "Front Boards", wait=1.6)
    house.drop()
    p.walk(NODES["hall"][:2])
    p.note("the small key: the padlock")
    house.fetch(*item("Small Key"))
    house.go("hall")
    p.walk((-0.3, -4.6))
    p.use((-0.45, 1.25, -5.83), "Front Padlock", wait=1.4)
    house.drop()
    p.walk(NODES["hall"][:2])
    p.note("the front door key: out")
    house.fetch(*item("Front Door Key"))
    house.go("hall")
    p.walk((0.0, -4.6))
    p.use((0.3, 1.1, -5.93), "Front Door", wait=1.0)
    return p


def record_win():
    work = tempfile.mkdtemp(prefix="dusk-record-")
    subprocess.run(["dotnet", "build", "-nologo", "-v", "quiet", os.path.join(ROOT, "tools", "WalkProbe")], cwd=ROOT, check=True)
    script = ["# From the start screen to the way out: Normal mode on Practice (no enemy), Play, then the House's puzzle",
              "# end to end: the rusty key from a chest of drawers opens the study, whose fuse powers the library's lock",
              "# from the kitchen's fuse box; the crowbar takes the boards off the front door, the small key its",
              "# padlock, and the front door key from the library lets the player out. The finished view, then the menu.",
              f"# Run: dotnet run --project src/App -- --headless --fixed-dt 0.02 --seed {SEED} --trace --data-dir /tmp/dusk-example --input examples/{WIN_NAME}",
              "# Recorded by tools/record_house_run.py --win.",
              "2.0 click 290 300    # Normal mode",
              "3.0 key down Enter   # the difficulty list",
              "3.05 key up Enter",
              "3.4 key down Up",
              "3.45 key up Up",
              "3.7 key down Up      # Practice",
              "3.75 key up Up",
              "4.0 key down Enter",
              "4.05 key up Enter",
              "4.6 click 220 645    # Play"]
    log = run(script, 18, True, work)
    offset = float(re.search(r"scene House loaded at ([\d.]+) s", log).group(1))
    control = float(re.search(r"^([\d.]+) player\.spawned", log, re.M).group(1)) + 3.7 + offset
    p = win_script(log, control, script, work, offset)
    script += p.events
    script.append(f"{p.t + 12:.2f} quit")
    log = run(script, p.t + 14, True, work)
    used = re.findall(r"^[\d.]+ interactiveObject\.activated (.+) -$", log, re.M)
    print("used: " + ", ".join(used))
    with open(os.path.join(ROOT, "examples", WIN_NAME), "w") as f:
        f.write("\n".join(script) + "\n")
    if "Front Door" not in used:
        sys.exit(f"the run did not get out; wrote examples/{WIN_NAME} anyway\n{log[-3000:]}")
    shutil.rmtree(work, ignore_errors=True)
    print(f"wrote examples/{WIN_NAME}")


EASY_NAME = "menu-house-win-easy-openloop.txt"


def record_win_easy(seeds):
    """The winning run on Easy with the zombie about. The same walks, planned from each seed's own deal and wake
    point; a seed whose zombie seizes the player (or whose player wakes where the plan cannot start) is passed
    over for the next one."""
    global SEED
    if not os.environ.get("DUSK_RECORD_NO_BUILD"):
        subprocess.run(["dotnet", "build", "-nologo", "-v", "quiet", os.path.join(ROOT, "tools", "WalkProbe")], cwd=ROOT, check=True)
    for seed in seeds:
        SEED = seed
        work = tempfile.mkdtemp(prefix="dusk-record-")
        script = ["# From the start screen to the way out on Easy, the zombie about: Normal mode, Easy (the first difficulty),",
                  "# Play, then the House's puzzle end to end as in menu-house-win.txt, on a seed whose deal and wake point",
                  "# keep the walks out of the zombie's patrol until the front door.",
                  f"# Run: dotnet run --project src/App -- --headless --fixed-dt 0.02 --seed {SEED} --trace --data-dir /tmp/dusk-example --input examples/{EASY_NAME}",
                  f"# Recorded by tools/record_house_run.py --win-easy {SEED}.",
                  "2.0 click 290 300    # Normal mode",
                  "3.0 key down Enter   # the difficulty list: Easy",
                  "3.05 key up Enter",
                  "4.0 key down Enter",
                  "4.05 key up Enter",
                  "4.6 click 220 645    # Play"]
        log = run(script, 18, True, work)
        offset = float(re.search(r"scene House loaded at ([\d.]+) s", log).group(1))
        control = float(re.search(r"^([\d.]+) player\.spawned", log, re.M).group(1)) + 3.7 + offset
        win_script.planner = None
        try:
            p = win_script(log, control, script, work, offset)
        except SystemExit as e:
            print(f"seed {seed}: {str(e).splitlines()[0] if e.code else 'stopped'}", flush=True)
            # where the plan stopped, say what the enemy was doing when it laid hands on the player
            log = run(script + (win_script.planner.events if win_script.planner else []), 120, True, work)
            caught = re.search(r"^([\d.]+) player\.paralyzed", log, re.M)
            if caught:
                before = re.findall(r"^([\d.]+) enemy\.state \S+ (\S+)", log, re.M)
                when = float(caught.group(1))
                last = [f"{s} {float(t) + offset:.1f}" for t, s in before if float(t) <= when + 1][-8:]
                spotted = next((float(t) + offset for t, s in before if s in ("Pursuit", "Taunt")), None)
                print(f"seed {seed}: the enemy first went after the player at {spotted} s and seized it at {when + offset:.2f} s "
                      "of the script; its last states: " + ", ".join(last), flush=True)
            continue
        script += p.events
        script.append(f"{p.t + 12:.2f} quit")
        log = run(script, p.t + 14, True, work)
        used = re.findall(r"^[\d.]+ interactiveObject\.activated (.+) -$", log, re.M)
        seized = re.search(r"^([\d.]+) player\.(paralyzed|died)", log, re.M)
        states = re.findall(r"^[\d.]+ \S*state\S* .*$", log, re.M)
        if "Front Door" in used and not seized and "StartScreen" in log.split("Front Door")[-1]:
            with open(os.path.join(ROOT, "examples", EASY_NAME), "w") as f:
                f.write("\n".join(script) + "\n")
            shutil.rmtree(work, ignore_errors=True)
            print(f"seed {seed}: got out; wrote examples/{EASY_NAME}; used: " + ", ".join(used))
            return
        print(f"seed {seed}: " + (f"seized at {seized.group(1)} s" if seized else "did not get out") + f"; used: {', '.join(used)}", flush=True)
    sys.exit("no seed got out")


def main():
    if "--win-easy" in sys.argv:
        rest = sys.argv[sys.argv.index("--win-easy") + 1:]
        record_win_easy([int(v) for v in rest] or range(1, 40))
        return
    if "--win" in sys.argv:
        record_win()
        return
    menu = "--menu" in sys.argv
    name = "menu-house-five-deaths.txt" if menu else "house-five-deaths.txt"
    work = tempfile.mkdtemp(prefix="dusk-record-")
    if menu:
        script = ["# From the start screen into the House and back: Normal mode on Practice (no enemy in the way), Play, then five",
                  "# lives that each walk to the rotten landing and fall through into the cellar; the fifth death fails the level",
                  "# and the menu comes back.",
                  f"# Run: dotnet run --project src/App -- --headless --fixed-dt 0.02 --seed {SEED} --trace --data-dir /tmp/dusk-example --input examples/{name}",
                  "# Recorded by tools/record_house_run.py --menu.",
                  "2.0 click 290 300    # Normal mode",
                  "2.6 key down Enter   # open the difficulties",
                  "2.7 key up Enter",
                  "2.9 key down Up      # Practice",
                  "3.0 key up Up",
                  "3.2 key down Enter",
                  "3.3 key up Enter",
                  "3.5 click 220 645    # Play"]
        log = run(script, 18, menu, work)
        offset = float(re.search(r"scene House loaded at ([\d.]+) s", log).group(1))
        control = float(re.search(r"^([\d.]+) player\.spawned", log, re.M).group(1)) + 3.7
    else:
        script = ["# The House, five lives: each one walks to the rotten landing and falls through into the cellar.",
                  f"# Run: dotnet run --project src/App -- --headless --scene House --fixed-dt 0.02 --seed {SEED} --trace --data-dir /tmp/dusk-example --input examples/{name}",
                  "# Recorded by tools/record_house_run.py."]
        offset, control = 0.0, 3.7
    for life in range(5):
        log = run(script, control + offset + 40, menu, work)
        woke = re.findall(r"player (?:re)?spawned at (.+)", log)
        if len(woke) <= life:
            sys.exit(f"life {life + 1}: the player did not wake up\n{log[-2000:]}")
        spawn = woke[life].strip()
        events, end = plan(spawn, control + offset)
        script.append(f"# life {life + 1}: from {spawn}")
        script += events
        log = run(script, end + 14, menu, work)
        died = [float(m) for m in re.findall(r"^([\d.]+) player\.died", log, re.M)]
        if len(died) <= life:
            sys.exit(f"life {life + 1} from {spawn} did not end in the cellar\n{log[-3000:]}")
        print(f"life {life + 1}: woke at {spawn}, died at {died[life]:.2f}")
        control = died[life] + 3.9
    script.append(f"{control + offset + 8:.2f} quit")
    with open(os.path.join(ROOT, "examples", name), "w") as f:
        f.write("\n".join(script) + "\n")
    shutil.rmtree(work, ignore_errors=True)
    print(f"wrote examples/{name}")


if __name__ == "__main__":
    main()
