#!/usr/bin/env python3
"""Whole-process benchmarks of the native release build, each as a ratio from one run.

  python3 bench/release-bench.py [--native PATH] [--pairs N]

1. Start to the first window frame: the native game against a bare Raylib window program (also a
   native build, bench/Swerve.BareWindow), alternated, N pairs; each process prints the wall-clock
   time its first frame was shown (SWERVE_TRACE_STARTUP=1), measured from the moment it was started.
2. Start to the end of the first headless Map-10 race of the native game (a fresh store, the
   recorded race bench/scripts/map10-race.txt): the race's own speed (game time over the time from
   the first scene to the end) and the whole process against the race's game time / 1000.
3. Peak memory (maximum resident set) of a windowed scripted race: the native build against the
   JIT build (dotnet Swerve.dll), alternated.
Windows open on one Xvfb server started for the run when no DISPLAY is set. Builds what it needs first (dotnet publish).
The machine is shared: pin with taskset if you can, and read medians, not single runs.
"""
import argparse
import os
import re
import shutil
import statistics
import subprocess
import sys
import tempfile
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
MARK = re.compile(r"startup: (.*?) at unix (\d+) us")


def sh(*args, **kw):
    return subprocess.run(list(args), check=True, **kw)


def publish(project, out):
    sh("dotnet", "publish", project, "-c", "Release", "-r", "linux-x64", "-o", out, "-nologo", "-v", "q",
       stdout=subprocess.DEVNULL, cwd=ROOT)


def start_display():
    """One virtual X screen for the whole run (unless there is a display): starting a server per
    process would add its own start-up to both sides of every ratio. Returns the server or None."""
    if os.environ.get("DISPLAY"):
        return None
    r, w = os.pipe()
    server = subprocess.Popen(["Xvfb", "-displayfd", str(w), "-screen", "0", "1280x1024x24", "-nolisten", "tcp"],
                              pass_fds=(w,), stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    os.close(w)
    number = b""
    while not number.endswith(b"\n"):
        chunk = os.read(r, 16)
        if not chunk:
            sys.exit("bench: Xvfb did not start")
        number += chunk
    os.close(r)
    os.environ["DISPLAY"] = ":" + number.decode().strip()
    return server


def timed(cmd, env_extra=None):
    """Runs cmd; returns (marks {what: microseconds after start}, total microseconds, output)."""
    env = dict(os.environ, SWERVE_TRACE_STARTUP="1", **(env_extra or {}))
    start = time.time_ns() // 1000
    p = subprocess.run(cmd, env=env, capture_output=True, text=True)
    end = time.time_ns() // 1000
    if p.returncode != 0:
        sys.exit(f"bench: {' '.join(cmd)} exited {p.returncode}\n{p.stdout}\n{p.stderr}")
    marks = {m.group(1): int(m.group(2)) - start for m in MARK.finditer(p.stderr)}
    return marks, end - start, p.stdout + p.stderr


def first_frame_ms(marks):
    for what, us in marks.items():
        if what.startswith("first frame"):
            return us / 1000
    sys.exit(f"bench: no first frame mark in {marks}")


def frames_of(script):
    n = 0
    with open(script) as f:
        for line in f:
            parts = line.split()
            if parts and parts[0] == "wait":
                n += int(parts[1])
    return n + 1


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--native", help="the native game (default: publish one into a temporary folder)")
    ap.add_argument("--pairs", type=int, default=7)
    a = ap.parse_args()

    tmp = tempfile.mkdtemp(prefix="swerve-bench-")
    try:
        native = a.native
        if not native:
            publish("src/Swerve/Swerve.csproj", os.path.join(tmp, "game"))
            native = os.path.join(tmp, "game", "Swerve")
        publish("bench/Swerve.BareWindow/Swerve.BareWindow.csproj", os.path.join(tmp, "bare"))
        bare = os.path.join(tmp, "bare", "Swerve.BareWindow")
        sh("dotnet", "build", "src/Swerve/Swerve.csproj", "-c", "Release", "-nologo", "-v", "q", stdout=subprocess.DEVNULL, cwd=ROOT)
        jit = ["dotnet", os.path.join(ROOT, "src/Swerve/bin/Release/net10.0/Swerve.dll")]
        server = start_display()
        xvfb = []

        # 1. First frame, alternated pairs. Each game run has a store of its own that it has seen
        #    before (a player's second start, not the first-run tutorial set-up).
        game_ms, bare_ms = [], []
        store = os.path.join(tmp, "ff", "store.db")
        settings = os.path.join(tmp, "ff", "settings.json")
        game_cmd = xvfb + [native, "--frames", "1", "--window", "540x960", "--store", store, "--settings", settings]
        subprocess.run(game_cmd, capture_output=True)   # makes the store
        for _ in range(a.pairs):
            marks, _, _ = timed(game_cmd)
            game_ms.append(first_frame_ms(marks))
            marks, _, _ = timed(xvfb + [bare])
            bare_ms.append(first_frame_ms(marks))
        g, b = statistics.median(game_ms), statistics.median(bare_ms)
        print(f"first frame: native game median {g:.1f} ms {sorted(round(x, 1) for x in game_ms)}")
        print(f"first frame: bare Raylib window median {b:.1f} ms {sorted(round(x, 1) for x in bare_ms)}")
        print(f"first frame: ratio {g / b:.2f}x (goal <= 1.3x)")

        # 2. The first headless Map-10 race of a process, on a fresh store each time.
        script = os.path.join(ROOT, "bench/scripts/map10-race.txt")
        frames = frames_of(script)
        races, wholes, game_time = [], [], None
        for i in range(5):
            st = os.path.join(tmp, f"race{i}", "store.db")
            marks, total, _ = timed([native, "--headless", "--scene", "Map-10", "--seed", "7", "--input", script,
                                     "--frames", str(frames), "--store", st])
            end = next(k for k in marks if k.startswith("headless end"))
            game_time = float(re.search(r"([\d.]+) s of game time", end).group(1))
            races.append((marks[end] - marks["headless first scene"]) / 1000)
            wholes.append(total / 1000)
        r, w = statistics.median(races), statistics.median(wholes)
        print(f"headless Map-10: {frames} frames, {game_time:.2f} s of game time")
        print(f"headless Map-10: the race {r:.1f} ms median {sorted(round(x, 1) for x in races)} = {game_time * 1000 / r:.0f}x real time (goal >= 2000x)")
        print(f"headless Map-10: the whole process {w:.1f} ms median {sorted(round(x, 1) for x in wholes)}; "
              f"game time / 1000 = {game_time:.1f} ms; ratio {w / game_time:.2f} (goal <= 2)")

        # 3. Peak memory of a windowed scripted race (Map-01 won on the keys), native against JIT.
        race_script = os.path.join(ROOT, "tests/Swerve.Window.Tests/Scripts/map01-win.txt")
        rss = {"native": [], "jit": []}
        for i in range(3):
            for kind, cmd in (("native", [native]), ("jit", jit)):
                d = os.path.join(tmp, f"mem-{kind}-{i}")
                full = xvfb + ["/usr/bin/time", "-f", "maxrss %M"] + cmd + [
                    "--frames", "1420", "--input", race_script, "--window", "540x960",
                    "--store", os.path.join(d, "store.db"), "--settings", os.path.join(d, "settings.json")]
                _, _, out = timed(full)
                rss[kind].append(int(re.findall(r"maxrss (\d+)", out)[-1]) / 1024)
        n, j = statistics.median(rss["native"]), statistics.median(rss["jit"])
        print(f"peak memory, windowed Map-01 race: native {n:.0f} MB {sorted(round(x) for x in rss['native'])}, "
              f"JIT {j:.0f} MB {sorted(round(x) for x in rss['jit'])}; ratio {n / j:.2f} (goal <= 1)")
    finally:
        if "server" in locals() and server is not None:
            server.terminate()
        shutil.rmtree(tmp, ignore_errors=True)


if __name__ == "__main__":
    main()
