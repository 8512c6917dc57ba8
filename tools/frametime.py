#!/usr/bin/env python3
"""Frame-time table of the windowed autopilot trip.

Runs the trip (the stored route, city 1 to city 2 by default) in the game window under Xvfb, pinned to a set of
cores and at one quality level, and prints one table: frame time median / p95 / p99, the CPU time the game's process
(its rasteriser threads included) spends per frame, draw calls and vertices,
the frames around each tile change (longest frame, frames over 33 ms, main-thread total, full collections) and the
machine's load average while the run lasted.

    tools/frametime.py [--cores 0-7] [--quality 2] [--runs 1] [--display 140] [--traffic High] [--cold-shaders] [--build]

With --cold-shaders the graphics driver keeps no shaders on disk from earlier runs: every first draw of a kind
compiles its shader in that frame, as on the machine of a player who has never run the game.
"""
import argparse
import csv
import json
import os
import statistics
import subprocess
import sys
import tempfile
import threading
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
DLL = os.path.join(ROOT, "src", "Longhaul", "bin", "Release", "net10.0", "Longhaul.dll")
QUALITY_NAMES = ["Fastest", "Fast", "Simple", "Good", "Beautiful", "Fantastic"]
# Frames after a tile's load is done that still count as part of its change (the screen clears, collision joins).
AFTER_LOAD_FRAMES = 180
# Frames before the screen covers the world that count too: the fade and the advertisement card that opens with it.
BEFORE_COVER_FRAMES = 120
HITCH_MS = 33.0


def percentile(sorted_values, q):
    if not sorted_values:
        return 0.0
    i = max(0, min(len(sorted_values) - 1, int(-(-q * len(sorted_values) // 1)) - 1))
    return sorted_values[i]


def game_pid(marker):
    """The game's process: the one whose command line holds the run's own frame-log path."""
    for entry in os.listdir("/proc"):
        if not entry.isdigit():
            continue
        try:
            with open(f"/proc/{entry}/cmdline", "rb") as f:
                parts = f.read().split(b"\0")
        except OSError:
            continue
        if parts and parts[0].endswith(b"dotnet") and marker.encode() in parts:
            return int(entry)
    return None


def cpu_seconds(pid):
    """User and system time of every thread of a process (the rasteriser's threads included), seconds."""
    try:
        with open(f"/proc/{pid}/stat") as f:
            fields = f.read().rsplit(")", 1)[1].split()
    except OSError:
        return None
    return (int(fields[11]) + int(fields[12])) / os.sysconf("SC_CLK_TCK")


def sample_load(stop, samples, cpu, marker):
    pid = None
    while not stop.is_set():
        with open("/proc/loadavg") as f:
            samples.append(float(f.read().split()[0]))
        pid = pid or game_pid(marker)
        if pid and (used := cpu_seconds(pid)) is not None:
            cpu.append((time.time(), used))
        stop.wait(2.0)


def run_once(args, workdir, index):
    prefs = os.path.join(workdir, f"prefs-{index}.json")
    values = {"Graphic": {"string": QUALITY_NAMES[args.quality]}}
    if args.traffic:
        values["Traffic"] = {"string": args.traffic}
    if args.mirrors:
        values["MirrorInsets"] = {"int": 1}
    with open(prefs, "w") as f:
        json.dump({"format": "longhaul-preferences", "values": values}, f)
    log = os.path.join(workdir, f"frames-{index}.csv")
    command = ["taskset", "-c", args.cores, "xvfb-run", "-n", str(args.display), "-s", "-screen 0 1280x720x24",
               "dotnet", args.game, "--autodrive", "--bench", "--prefs", prefs, "--frame-log", log]
    if args.seconds:
        command += ["--seconds", str(args.seconds)]
    if args.time is not None:
        command += ["--time", str(args.time)]
    if args.antialiasing:
        command += ["--antialiasing", args.antialiasing]
    loads, cpu = [], []
    stop = threading.Event()
    sampler = threading.Thread(target=sample_load, args=(stop, loads, cpu, log), daemon=True)
    sampler.start()
    started = time.time()
    env = dict(os.environ)
    if args.cold_shaders:
        env["MESA_SHADER_CACHE_DISABLE"] = "true"
    result = subprocess.run(command, capture_output=True, text=True, env=env)
    stop.set()
    sampler.join()
    finish = next((line for line in result.stdout.splitlines() if line.startswith("finish:")), "finish: (none)")
    if result.returncode not in (0, 1) or not os.path.exists(log):
        sys.stderr.write(result.stdout + result.stderr)
        raise SystemExit(f"run {index} failed with exit code {result.returncode}")
    with open(log) as f:
        rows = [{k: float(v) for k, v in row.items()} for row in csv.DictReader(f)]
    return rows, loads, finish, time.time() - started, cpu


def tile_changes(rows):
    """Runs of frames with a load in progress or the world covered by the interface: (first, last) index pairs."""
    spans, start = [], None
    for i, row in enumerate(rows):
        busy = row["loading"] or row["covered"]
        if busy and start is None:
            start = i
        elif not busy and start is not None:
            spans.append((start, i - 1))
            start = None
    if start is not None:
        spans.append((start, len(rows) - 1))
    return spans


def where(row):
    """A frame's time by phase: scene loads, fixed steps (physics), per-frame calls, drawing, swap, frame end."""
    parts = [("loads", row.get("loads_ms", 0.0)), ("steps", row.get("steps_ms", 0.0)),
             ("updates", row.get("updates_ms", 0.0)), ("draw", row["submit_ms"]), ("swap", row["present_ms"]),
             ("end", row.get("end_ms", 0.0))]
    inside = [(name, row.get(key, 0.0)) for name, key in (("merging", "merge_ms"), ("uploading", "upload_ms"))]
    inside = [f"{name} {ms:.1f}" for name, ms in inside if ms >= 0.05]
    return (f"{int(row['frame'])}: {row['frame_ms']:.1f} = " + " + ".join(f"{name} {ms:.1f}" for name, ms in parts)
            + (f" (draw: {', '.join(inside)})" if inside else ""))


def cpu_per_frame(rows, cpu, first):
    """
    CPU time of the game's process per frame while driving (from the frame `first` on), all its threads together: the
    work the frames cost, which a busy machine stretches out in time far less than the frame times themselves.
    The samples are matched to frames counting back from the run's end (the last sample is taken just before the exit).
    """
    if len(cpu) < 3:
        return 0.0
    end = cpu[-1][0]
    # Seconds before the end at which each frame ended.
    back, ends = 0.0, []
    for row in reversed(rows):
        ends.append(back)
        back += row["frame_ms"] / 1000.0
    ends.reverse()
    drive_start = end - ends[min(first, len(rows) - 1)]
    window = [(t, c) for t, c in cpu if t >= drive_start]
    if len(window) < 2:
        return 0.0
    (t0, c0), (t1, c1) = window[0], window[-1]
    frames = sum(1 for e in ends[first:] if end - t1 <= e < end - t0 and e >= 0)
    return (c1 - c0) * 1000.0 / frames if frames else 0.0


def summarise(rows, loads, finish, wall, cpu):
    spans = tile_changes(rows)
    # The first span is the start of the trip (the first tile, behind the loading screen): not a tile change.
    first_end = spans[0][1] + AFTER_LOAD_FRAMES if spans else 30
    driving = [r for r in rows[first_end:] if not r["loading"] and not r["covered"]]
    times = sorted(r["frame_ms"] for r in driving)
    out = {
        "frames": len(times),
        "median": statistics.median(times) if times else 0.0,
        "p95": percentile(times, 0.95),
        "p99": percentile(times, 0.99),
        "draws": statistics.median(r["draw_calls"] for r in driving) if driving else 0,
        "draws_max": max((r["draw_calls"] for r in driving), default=0),
        "verts": statistics.median(r["vertices"] for r in driving) if driving else 0,
        "verts_max": max((r["vertices"] for r in driving), default=0),
        "load_min": min(loads, default=0.0),
        "load_max": max(loads, default=0.0),
        "load_mean": statistics.mean(loads) if loads else 0.0,
        "cpu": cpu_per_frame(rows, cpu, first_end),
        "finish": finish,
        "wall": wall,
        "changes": [],
    }
    for start, end in spans[1:]:
        if not any(r["loading"] for r in rows[start:end + 1]):
            # Covered without a load (the finish panel, a menu): not a tile change.
            continue
        window = rows[max(first_end, start - BEFORE_COVER_FRAMES):min(len(rows), end + 1 + AFTER_LOAD_FRAMES)]
        before = rows[max(first_end, start - BEFORE_COVER_FRAMES):start]
        after = rows[end + 1:min(len(rows), end + 1 + AFTER_LOAD_FRAMES)]
        loading = rows[start:end + 1]
        out["changes"].append({
            "frames": len(loading),
            "longest": max(r["frame_ms"] for r in window),
            "longest_before": max((r["frame_ms"] for r in before), default=0.0),
            "longest_after": max((r["frame_ms"] for r in after), default=0.0),
            "over": sum(1 for r in window if r["frame_ms"] > HITCH_MS),
            "wall": sum(r["frame_ms"] for r in loading),
            # Main-thread work: the frame minus the wait for the rasteriser at the swap.
            "main": sum(r["run_ms"] - r["present_ms"] for r in loading),
            "gen2": int(window[-1]["gen2"] - rows[max(0, start - 1)]["gen2"]),
            "gen2_after": int(after[-1]["gen2"] - after[0]["gen2"]) if after else 0,
            "alloc_mb": sum(r["alloc_kb"] for r in loading) / 1024.0,
            # Moves of the physics origin once the screen has cleared: each rebuilds the ground's bodies in a seen frame.
            "rebases_after": int(after[-1].get("rebases", 0) - rows[end].get("rebases", 0)) if after else 0,
            # Where the longest frames went: before the screen, under it and after it clears.
            "worst": [where(max(part, key=lambda r: r["frame_ms"])) for part in (before, loading, after) if part],
        })
    return out


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--cores", default="0-7", help="cores the run is pinned to (taskset list, default 0-7)")
    parser.add_argument("--quality", type=int, default=2, choices=range(6), help="quality level 0-5 (default 2)")
    parser.add_argument("--runs", type=int, default=1, help="runs one after the other (default 1)")
    parser.add_argument("--display", type=int, default=140, help="Xvfb display number (default 140)")
    # The stored values the game knows; any other is read as no traffic at all.
    parser.add_argument("--traffic", choices=["Low", "Medium", "High"], help="stored traffic density (Low, Medium or High; default: the game's own)")
    parser.add_argument("--seconds", type=float, help="stop the trip after this many seconds")
    parser.add_argument("--time", type=float, help="time of day the trip starts at, hours 0-24 (default: the stored or authored one)")
    parser.add_argument("--antialiasing", choices=["none", "fxaa", "msaa"], help="edge smoothing instead of the level's own (to compare the choices)")
    parser.add_argument("--mirrors", action="store_true", help="show the mirror pictures in the chase view too (their cameras draw all the way)")
    parser.add_argument("--cold-shaders", action="store_true", help="no shaders kept on disk by the driver from earlier runs (a player's first run)")
    parser.add_argument("--label", default="", help="a word for the table's first column")
    parser.add_argument("--keep", help="folder to keep the per-frame CSV files in")
    parser.add_argument("--build", action="store_true", help="build the game in Release first")
    parser.add_argument("--game", default=DLL, help="the game's Longhaul.dll (default: this tree's Release build)")
    args = parser.parse_args()
    if args.build:
        subprocess.run(["dotnet", "build", os.path.join(ROOT, "src", "Longhaul"), "-c", "Release", "-nologo", "-v", "q"], check=True)
    if not os.path.exists(args.game):
        raise SystemExit(f"{args.game} is missing: build in Release first (or pass --build)")
    workdir = args.keep or tempfile.mkdtemp(prefix="frametime-")
    os.makedirs(workdir, exist_ok=True)
    print(f"| run | level | cores | median ms | p95 ms | p99 ms | CPU ms/frame | draw calls (max) | vertices (max) |"
          f" load avg min–max | trip |")
    print("|---|---|---|---|---|---|---|---|---|---|---|")
    results = []
    for i in range(args.runs):
        rows, loads, finish, wall, cpu = run_once(args, workdir, i)
        s = summarise(rows, loads, finish, wall, cpu)
        results.append(s)
        trip = finish.replace("finish: ", "")
        print(f"| {args.label}{i + 1} | {args.quality} | {args.cores} | {s['median']:.2f} | {s['p95']:.2f} | {s['p99']:.2f} |"
              f" {s['cpu']:.1f} |"
              f" {s['draws']:.0f} ({s['draws_max']:.0f}) | {s['verts'] / 1000:.1f}k ({s['verts_max'] / 1000:.1f}k) |"
              f" {s['load_min']:.1f}–{s['load_max']:.1f} | {trip}; {s['frames']} frames, {s['wall']:.0f} s |", flush=True)
    print()
    print("| run | tile change | covered or loading frames | longest frame ms (before the screen; after it clears) | frames > 33 ms |"
          " main-thread ms | wall ms | full GCs (after) | allocated MB |")
    print("|---|---|---|---|---|---|---|---|---|")
    for i, s in enumerate(results):
        for k, c in enumerate(s["changes"]):
            print(f"| {args.label}{i + 1} | {k + 1} | {c['frames']} | {c['longest']:.1f} ({c['longest_before']:.1f}; {c['longest_after']:.1f}) | {c['over']} |"
                  f" {c['main']:.0f} | {c['wall']:.0f} | {c['gen2']} ({c['gen2_after']}) | {c['alloc_mb']:.0f} |")
    print()
    for i, s in enumerate(results):
        for k, c in enumerate(s["changes"]):
            print(f"{args.label}{i + 1} tile change {k + 1}, longest frames (before the screen; loading; after it clears): " + "; ".join(c["worst"])
                  + f"; the physics origin moved {c['rebases_after']} times after the screen cleared")
    print(f"\nper-frame CSV files: {workdir}")


if __name__ == "__main__":
    main()
