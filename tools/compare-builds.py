#!/usr/bin/env python3
"""Plays the same headless games with two builds of the game and compares their reports, which must be equal:
every level's recorded winning run (the bot and seed levels.csv gives it) and a classic game of autoplay.
CI runs it with the packaged program (trimmed, compiled ahead) against the checkout's build.

    tools/compare-builds.py --program PATH --reference "dotnet src/Starfall/bin/Release/net10.0/Starfall.dll"
                            [--levels src/Starfall.Game/Content/levels.csv] [--jobs N]
"""
import argparse
import csv
import hashlib
import json
import os
import shlex
import subprocess
import sys
import tempfile
import time
from concurrent.futures import ThreadPoolExecutor

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
# a level's 200 seconds of clock, which stands still while the board moves, with room to spare: the report is
# taken at this frame either way
ROUND_FRAMES = 40000
CLASSIC = ["--classic", "--autoplay", "--seed", "1", "--frames", "36000"]


def play(program, args, work, name):
    data = os.path.join(work, "data-" + name)
    report = os.path.join(work, name + ".json")
    r = subprocess.run([*program, "--headless", *args, "--data-dir", data, "--report", report],
                       stdin=subprocess.DEVNULL, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE, text=True, timeout=300)
    if r.returncode != 0:
        raise RuntimeError(f"{' '.join(program + args)} failed (exit {r.returncode}): {r.stderr.strip()[-500:]}")
    with open(report, encoding="utf-8") as f:
        got = json.load(f)
    # the recorded replay lies in each build's own data folder: what it holds must agree, not where it is
    if isinstance(got.get("replay"), str) and os.path.isfile(got["replay"]):
        with open(got["replay"], "rb") as f:
            got["replay"] = "sha256 " + hashlib.sha256(f.read()).hexdigest()
    return got


def main():
    ap = argparse.ArgumentParser(description=__doc__.split("\n")[0])
    ap.add_argument("--program", required=True, help="the build to check, a program")
    ap.add_argument("--reference", required=True, help="the build it must agree with, a command line")
    ap.add_argument("--levels", default=os.path.join(ROOT, "src/Starfall.Game/Content/levels.csv"))
    ap.add_argument("--jobs", type=int, default=max(1, (os.cpu_count() or 2) // 2))
    a = ap.parse_args()
    builds = {"program": [os.path.abspath(a.program)], "reference": shlex.split(a.reference)}

    games = []
    with open(a.levels, newline="", encoding="utf-8") as f:
        for row in csv.DictReader(f):
            games.append((row["name"], ["--level", row["name"], "--bot", row["run_profile"], "--seed", row["run_seed"],
                                        "--frames", str(ROUND_FRAMES)]))
    games.append(("classic", CLASSIC))

    start = time.monotonic()
    with tempfile.TemporaryDirectory(prefix="compare-builds-") as work, ThreadPoolExecutor(a.jobs) as pool:
        futures = {(name, build): pool.submit(play, cmd, args, work, f"{build}-{name}")
                   for name, args in games for build, cmd in builds.items()}
        differ, won, frames = [], 0, 0
        for name, _ in games:
            mine, theirs = futures[(name, "program")].result(), futures[(name, "reference")].result()
            if mine != theirs:
                keys = sorted(k for k in set(mine) | set(theirs) if mine.get(k) != theirs.get(k))
                differ.append(f"{name}: " + ", ".join(f"{k} {mine.get(k)!r} against {theirs.get(k)!r}" for k in keys))
            won += mine.get("outcome") == "won"
            frames += mine.get("frames", 0)
    took = time.monotonic() - start
    for line in differ:
        print("differs: " + line)
    print(f"{len(games)} games ({len(games) - 1} levels' recorded runs and a classic autoplay, {frames} frames each build)"
          f" on {a.jobs} workers in {took:.0f} s: {len(games) - len(differ)} reports equal, {len(differ)} differ;"
          f" {won} levels won")
    return 1 if differ else 0


if __name__ == "__main__":
    sys.exit(main())
