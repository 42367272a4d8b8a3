#!/usr/bin/env python3
"""The game binary's first fight, as a script runs it: each run is a fresh process of
`Bastionfall.dll --headless --scene "Level 1" --build demo --autostart 2 --speed K`, timed from
outside by the moments its log lines arrive on standard error:

  level loaded   "[BUILD] N towers to buy ..."   (start-up and the level's load)
  first frame    the first "[BUILD] 0.0 s: ..."  (the demo build's first purchases)
  fight's end    "[LEVEL] Win at T s"

and the real-time multiple is T game seconds over the wall time from the first frame to the win.
Several binaries are run in turn (A B A B ...), so a busy machine weighs on them alike.

  python3 bench/Bastionfall.Bench/FastForward/game_first_fight.py [--runs N] [--speed K] [--seed S] [LABEL=]DIR ...

DIR holds Bastionfall.dll (default: src/Desktop/bin/Release/net10.0). Each run gets its own empty
data and cache folders, removed afterwards.
"""
import argparse
import json
import os
import re
import shutil
import statistics
import subprocess
import sys
import tempfile
import time

LOADED = re.compile(r"^\[BUILD\] \d+ towers to buy")
FIRST = re.compile(r"^\[BUILD\] 0\.0 s: ")
WIN = re.compile(r"^\[LEVEL\] Win at ([0-9.]+) s")


def run_once(folder, speed, seed):
    data, cache = tempfile.mkdtemp(prefix="bf-data-"), tempfile.mkdtemp(prefix="bf-cache-")
    env = dict(os.environ, BASTIONFALL_DATA_DIR=data, BASTIONFALL_CACHE_DIR=cache)
    cmd = ["dotnet", os.path.join(folder, "Bastionfall.dll"), "--headless", "--scene", "Level 1", "--build", "demo",
           "--autostart", "2", "--speed", str(speed), "--seconds", "170", "--seed", str(seed)]
    try:
        start = time.perf_counter()
        proc = subprocess.Popen(cmd, stdout=subprocess.PIPE, stderr=subprocess.PIPE, text=True, env=env)
        loaded = first = won = game = None
        for line in proc.stderr:
            now = time.perf_counter() - start
            if loaded is None and LOADED.match(line):
                loaded = now
            elif first is None and FIRST.match(line):
                first = now
            elif won is None and (m := WIN.match(line)):
                won, game = now, float(m.group(1))
        out = proc.stdout.read()
        proc.wait()
        ended = time.perf_counter() - start
    finally:
        shutil.rmtree(data, ignore_errors=True)
        shutil.rmtree(cache, ignore_errors=True)
    if proc.returncode != 0 or None in (loaded, first, won):
        raise SystemExit(f"{folder}: the run did not load, start and win its fight (exit code {proc.returncode})")
    summary = json.loads(out.strip().splitlines()[-1])
    if summary.get("errors", 1) != 0:
        raise SystemExit(f"{folder}: the run logged errors: {summary}")
    return {"multiple": game / (won - first), "loaded": loaded * 1000, "first": first * 1000,
            "fight": (won - first) * 1000, "process": ended * 1000}


def main():
    parser = argparse.ArgumentParser(description=__doc__.split("\n\n")[0])
    parser.add_argument("--runs", type=int, default=6)
    parser.add_argument("--speed", type=int, default=8)
    parser.add_argument("--seed", type=int, default=2)
    parser.add_argument("binaries", nargs="*", default=["src/Desktop/bin/Release/net10.0"])
    args = parser.parse_args()
    binaries = [(b.split("=", 1) if "=" in b else (b, b)) for b in args.binaries]
    results = {label: [] for label, _ in binaries}
    for r in range(args.runs):
        for label, folder in (binaries if r % 2 == 0 else binaries[::-1]):
            one = run_once(folder, args.speed, args.seed)
            results[label].append(one)
            print(f"{label}: ×{one['multiple']:.0f} real time, level loaded {one['loaded']:.0f} ms, "
                  f"first frame {one['first']:.0f} ms, fight {one['fight']:.0f} ms, process {one['process']:.0f} ms",
                  flush=True)
    for label, rows in results.items():
        med = {k: statistics.median(row[k] for row in rows) for k in rows[0]}
        low, high = min(row["multiple"] for row in rows), max(row["multiple"] for row in rows)
        print(f"{label}: median of {len(rows)}: ×{med['multiple']:.0f} real time (×{low:.0f}–×{high:.0f}), "
              f"level loaded {med['loaded']:.0f} ms, first frame {med['first']:.0f} ms, "
              f"fight {med['fight']:.0f} ms, process {med['process']:.0f} ms")


if __name__ == "__main__":
    sys.exit(main())
