"""Records the example input scripts of the House: five lives that each walk to the rotten landing and fall.

The player wakes at a random spawn point, so the script is planned life by life: run the game headless, read where
the player woke and when it died from the log and the trace, plan the walk from that spawn point, append it, go on.
Run it again after changing the House's layout or spawn points:

    python3 tools/record_house_run.py            # examples/house-five-deaths.txt (starts in the House)
    python3 tools/record_house_run.py --menu     # examples/menu-house-five-deaths.txt (starts at the menu)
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


def main():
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
