"""Records the example input scripts of the House: five lives that each walk to the rotten landing and fall.

The player wakes at a random spawn point, so the script is planned life by life: run the game headless, read where
the player woke and when it died from the log and the trace, plan the walk from that spawn point, append it, go on.
Run it again after changing the House's layout or spawn points:

    python3 tools/record_house_run.py            # examples/house-five-deaths.txt (starts in the House)
    python3 tools/record_house_run.py --menu     # examples/menu-house-five-deaths.txt (starts at the menu)
    python3 tools/record_house_run.py --win      # examples/menu-house-win.txt (the menu, then the way out)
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
COMMON = [(-1.5, 1.0), (-1.5, 2.8), (-1.5, 4.4), (-3.5, 4.4), (-3.5, 5.35), (0.7, 5.35, 0.75), (0.7, 3.55), (-2.9, 3.55)]
SPAWNS = {
    "Wake Hall": ((0.0, -4.6), 0.0, [(0.0, 1.0)] + COMMON),
    "Wake Living Room": ((-8.5, -1.6), 120.0, [(-7.0, -1.6), (-7.0, 1.0)] + COMMON),
    "Wake Kitchen": ((3.2, 2.8), 180.0, [(3.5, 1.0)] + COMMON),
    "Wake Guest Room": ((-6.0, 3.4), 200.0, [(-7.0, 2.8), (-7.0, 1.0), (-1.5, 1.0), (-1.5, 2.6), (-1.5, 3.55), (-2.9, 3.55)]),
}


def plan(name, t0):
    start, yaw, waypoints = SPAWNS[name]
    events, t, pos = [], t0, start
    for w in waypoints:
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
        self.opened = set()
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

    def walk(self, *points, floor=None):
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
            self.t += max(0.02, (dist - CARRY) / (SPEED * factor))
            self.events.append(f"{self.t:.2f} key up W")
            self.t += 0.5
            self.pos = (x, z)
        if floor is not None:
            self.floor = floor

    def tap(self, key, wait=0.8):
        self.events.append(f"{self.t:.2f} key down {key}")
        self.events.append(f"{self.t + 0.1:.2f} key up {key}")
        self.t += wait

    def use(self, target, name, wait=1.0):
        """Faces a point (x, y, z), finds by a slow look sweep the pitch at which the interaction sensor picks
        `name` (open loop drifts by a hand's breadth, small things need better), and presses E there."""
        x, y, z = target
        dx, dz = x - self.pos[0], z - self.pos[1]
        yaw = math.degrees(math.atan2(dx, dz))
        pitch = math.degrees(math.atan2(self.floor + EYE - y, math.hypot(dx, dz)))
        for offset in (0, 6, -6, 12, -12):
            found = self.sweep(yaw + offset, pitch, name)
            if found is not None:
                break
        else:
            sys.exit(f"at {self.t:.2f} s nothing called {name} came under the view (aiming at {target})")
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


UP_STAIRS = [(-1.5, 1.0), (-1.5, 2.8), (-1.5, 4.4), (-3.5, 4.4), (-3.5, 5.35), (0.7, 5.35, 0.75), (0.7, 3.55), (-1.5, 3.0), (-1.5, 1.0)]
DOWN_STAIRS = [(-1.5, 1.0), (-1.5, 3.0), (0.7, 3.55), (0.7, 5.35), (-3.5, 5.35, 0.75), (-3.5, 4.4), (-1.5, 4.4), (-1.5, 2.8), (-1.5, 1.0)]
HALL_TO_CORRIDOR = [(0.0, -1.0), (0.0, 1.0)]
CORRIDOR_TO_HALL = [(0.0, 1.0), (0.0, -1.0)]

# where to stand and what to look at for each place an item may be dealt (the item's own spot comes from the log)
CONTAINERS = {
    "Dining Drawers/Low Drawer": dict(name="Low Drawer", path=[(4.0, -1.0), (8.2, -1.0), (8.2, -1.5)], stand=(8.2, -1.5), open=(9.37, 0.42, -1.5), slide=(-0.36, 0.0)),
    "Dining Drawers/Top Drawer": dict(name="Top Drawer", path=[(4.0, -1.0), (8.2, -1.0), (8.2, -1.5)], stand=(8.2, -1.5), open=(9.37, 0.70, -1.5), slide=(-0.36, 0.0)),
    "Dining Room/Items Dining Table": dict(path=[(4.1, -3.0)], stand=(4.1, -3.0)),
    "Study/Study Chest": dict(name="Study Chest", path=[(-7.0, 2.8), (-8.7, 4.75)], stand=(-8.7, 4.75), open=(-8.7, 0.52, 5.35), slide=(0.0, 0.0)),
    "Study Drawers/Top Drawer": dict(name="Top Drawer", path=[(-7.0, 2.8), (-5.5, 3.5)], stand=(-5.5, 3.5), open=(-5.5, 0.70, 2.535), slide=(0.0, 0.36)),
    "Library/Library Chest": dict(name="Library Chest", path=[(5.0, 2.9), (5.0, 4.6), (9.1, 4.6), (9.1, 3.45)], stand=(9.1, 3.45), open=(9.1, 3.52, 2.75), slide=(0.0, 0.0)),
    "Library Drawers/Top Drawer": dict(name="Top Drawer", path=[(5.0, 2.9), (2.7, 3.8)], stand=(2.7, 3.8), open=(1.27, 3.70, 3.8), slide=(0.36, 0.0)),
    "Master Drawers/Top Drawer": dict(name="Top Drawer", path=[(-7.0, -0.8), (-3.2, -1.9)], stand=(-3.2, -1.9), open=(-3.2, 3.70, -0.685), slide=(0.0, -0.36)),
    "Master Drawers/Low Drawer": dict(name="Low Drawer", path=[(-7.0, -0.8), (-3.2, -1.9)], stand=(-3.2, -1.9), open=(-3.2, 3.42, -0.685), slide=(0.0, -0.36)),
    "Child's Room/Toy Box": dict(name="Toy Box", path=[(0.5, -1.0), (-1.2, -4.1)], stand=(-1.2, -4.1), open=(-1.2, 3.42, -5.45), slide=(0.0, 0.0)),
}
# the rooms beyond a door: the way to its stand point, then the door's middle
DOORS = {
    "Hall to Dining": dict(stand=(0.9, -3.0), aim=(2.0, 1.1, -3.0), through=[(3.2, -3.0)]),
    "Corridor to Study": dict(stand=(-7.0, 0.8), aim=(-7.0, 1.1, 2.0), through=[]),
    "Corridor to Kitchen": dict(stand=(3.5, 0.9), aim=(3.5, 1.1, 2.0), through=[(3.5, 2.9)]),
    "Upper to Master": dict(name="Door", stand=(-7.0, 1.3), aim=(-7.0, 4.1, 0.0), through=[]),
    "Upper to Library": dict(name="Library Door", stand=(5.0, 0.9), aim=(5.0, 4.1, 2.0), through=[]),
    "Upper to Child": dict(name="Door", stand=(0.5, 1.3), aim=(0.5, 4.1, 0.0), through=[]),
}


def fetch(p, place, item, item_name, floor):
    """Walks the container's way, opens it when it has a lid or a drawer, takes the item."""
    c = CONTAINERS[place]
    p.walk(*c["path"], floor=floor)
    if "open" in c:
        p.use(c["open"], c["name"], wait=1.2)
        x, y, z = item
        item = (x + c["slide"][0], y + 0.02, z + c["slide"][1])
    p.use(item, item_name)


def win_script(log, control, prefix, work, offset):
    """The whole run from the deal and the wake point the log reports."""
    dealt = {m.group(1): (m.group(2), tuple(float(v) for v in m.group(3).split())) for m in
             re.finditer(r"item (.+?) dealt to (.+?) at ([-\d. ]+)$", log, re.M)}
    woke = re.search(r"player spawned at (.+)", log).group(1).strip()
    start, yaw, _ = SPAWNS[woke]
    p = Planner(control, start, yaw)
    p.prefix, p.work, p.offset = prefix, work, offset
    if woke != "Wake Hall":
        sys.exit(f"the winning run is planned from the Hall; the player woke at {woke}")
    key_place, key_at = dealt["Rusty Key"]
    fuse_place, fuse_at = dealt["Fuse"]
    bar_place, bar_at = dealt["Crowbar"]
    small_place, small_at = dealt["Small Key"]
    door_place, door_at = dealt["Front Door Key"]
    for place in (key_place, bar_place):
        if not place.startswith("Dining"):
            sys.exit(f"planned for the rusty key and the crowbar in the dining room, not {place}")

    p.note("the rusty key, in the dining room")
    d = DOORS["Hall to Dining"]
    p.walk((0.0, -3.0), d["stand"])
    p.use(d["aim"], "Door", wait=1.4)
    p.walk(*d["through"])
    fetch(p, key_place, key_at, "Rusty Key", 0.0)

    p.note("the study door, with the rusty key; the fuse inside")
    p.walk((4.0, -1.0), (3.2, -3.0), (0.9, -3.0), (0.0, -3.0), *HALL_TO_CORRIDOR, (-7.0, 1.0), DOORS["Corridor to Study"]["stand"])
    p.use(DOORS["Corridor to Study"]["aim"], "Study Door", wait=1.4)
    p.walk((-7.0, 2.8))
    p.tap("G")
    fetch(p, fuse_place, fuse_at, "Fuse", 0.0)
    p.walk(*reversed(CONTAINERS[fuse_place]["path"]))

    p.note("the fuse box in the kitchen: power for the library lock")
    p.walk((-7.0, 1.0), DOORS["Corridor to Kitchen"]["stand"])
    p.use(DOORS["Corridor to Kitchen"]["aim"], "Kitchen Door", wait=1.4)
    p.walk(*DOORS["Corridor to Kitchen"]["through"], (2.2, 3.0))
    p.use((1.07, 1.4, 3.0), "Fuse Box", wait=1.4)
    p.tap("G")

    p.note("the crowbar from the dining table: the boards off the front door")
    p.walk((3.5, 2.9), (3.5, 1.0), *CORRIDOR_TO_HALL, (0.0, -3.0), (0.9, -3.0), (3.2, -3.0))
    fetch(p, bar_place, bar_at, "Crowbar", 0.0)
    p.walk((3.2, -3.0), (0.9, -3.0), (0.0, -3.0), (0.0, -4.6))
    p.use((0.0, 1.3, -5.79), "Front Boards", wait=1.6)
    p.tap("G")

    p.note(f"the small key upstairs ({small_place}): the padlock")
    p.walk((0.0, -3.0), *HALL_TO_CORRIDOR, *UP_STAIRS, floor=3.0)
    upstairs(p, small_place, small_at, "Small Key")
    p.walk(*DOWN_STAIRS, floor=0.0)
    p.walk(*CORRIDOR_TO_HALL, (0.0, -3.0), (-0.3, -4.6))
    p.use((-0.45, 1.05, -5.83), "Front Padlock", wait=1.4)
    p.tap("G")

    p.note(f"the front door key upstairs ({door_place}): out")
    p.walk((0.0, -3.0), *HALL_TO_CORRIDOR, *UP_STAIRS, floor=3.0)
    upstairs(p, door_place, door_at, "Front Door Key")
    p.walk(*DOWN_STAIRS, floor=0.0)
    p.walk(*CORRIDOR_TO_HALL, (0.0, -3.0), (0.0, -4.6))
    p.use((0.3, 1.1, -5.93), "Front Door", wait=1.0)
    return p


def upstairs(p, place, item, item_name):
    room = {"Master": "Upper to Master", "Library": "Upper to Library", "Child's": "Upper to Child"}
    door = next(v for k, v in room.items() if place.startswith(k))
    d = DOORS[door]
    p.walk(d["stand"])
    if door not in p.opened:
        p.use(d["aim"], d["name"], wait=1.4)
        p.opened.add(door)
    fetch(p, place, item, item_name, 3.0)
    back = list(reversed(CONTAINERS[place]["path"]))[1:]
    p.walk(*back, d["stand"], (-1.5, 1.0))


def record_win():
    work = tempfile.mkdtemp(prefix="dusk-record-")
    script = ["# From the start screen to the way out: Normal mode on Practice (no enemy), Play, then the House's puzzle",
              "# end to end: the rusty key from the dining room opens the study, whose fuse powers the library's lock",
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
    shutil.rmtree(work, ignore_errors=True)
    if "Front Door" not in used:
        sys.exit(f"the run did not get out; wrote examples/{WIN_NAME} anyway\n{log[-3000:]}")
    print(f"wrote examples/{WIN_NAME}")


def main():
    if "--win" in sys.argv:
        record_win()
        return
    menu = "--menu" in sys.argv
    name = "menu-house-five-deaths.txt" if menu else "house-five-deaths.txt"
    work = tempfile.mkdtemp(prefix="dusk-record-")
    if menu:
        script = ["# From the start screen into the House and back: Normal mode, Play, then five lives that each walk to the",
                  "# rotten landing and fall through into the cellar; the fifth death fails the level and the menu comes back.",
                  f"# Run: dotnet run --project src/App -- --headless --fixed-dt 0.02 --seed {SEED} --trace --data-dir /tmp/dusk-example --input examples/{name}",
                  "# Recorded by tools/record_house_run.py --menu.",
                  "2.0 click 290 300    # Normal mode",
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
