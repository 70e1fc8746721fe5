#!/usr/bin/env python3
"""Kills seeded headless autoplay runs with SIGKILL at random moments and resumes each from its
data folder: how much play (score, turns) the kill lost, and whether the resumed game went on with
its recording (replays/current.vdr holds a Resume, not a start board) that replays to its score.

    dotnet build -c Release && tools/kill_resume.py [--runs 40] [--dll PATH]

The killed run prints its figures every 0.1 s of game time (--stats-every); the last line printed
before the kill is compared with the figures of a fresh run on the same data folder.
"""
import argparse, json, os, random, signal, statistics, subprocess, tempfile

ap = argparse.ArgumentParser()
ap.add_argument("--runs", type=int, default=40)
ap.add_argument("--dll", default=os.path.join(os.path.dirname(__file__), "..", "src/Vimbledrop/bin/Release/net10.0/Vimbledrop.dll"))
ap.add_argument("--seed", type=int, default=1)
a = ap.parse_args()
rng = random.Random(a.seed)

def stats(line):
    return json.loads(line[len("STATS "):])

rows, skipped = [], 0
for i in range(a.runs):
    with tempfile.TemporaryDirectory(prefix="vimbledrop-kill-") as d:
        lines_before_kill = rng.randint(20, 4000)  # 2 to 400 s of play
        p = subprocess.Popen(["dotnet", a.dll, "--headless", "--autoplay", "--offline", "--skip-splash", "--seed", str(100 + i),
                              "--data-dir", d, "--stats-every", "0.1"], stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True)
        last, n = None, 0
        for line in p.stdout:
            if line.startswith("STATS "):
                last, n = line, n + 1
                if n >= lines_before_kill:
                    p.send_signal(signal.SIGKILL)
                    break
        for line in p.stdout:  # what it printed before it died (a line cut by the kill does not count)
            if line.startswith("STATS ") and line.endswith("}\n"): last = line
        p.wait()
        killed = stats(last)
        if killed["state"] not in ("WaitForMouseDown", "WaitForMouseUp", "WaitForDrop", "WaitForNext") or killed["score"] == 0:
            skipped += 1  # a game over or a fresh game: no board to keep
            continue
        out = subprocess.run(["dotnet", a.dll, "--headless", "--offline", "--skip-splash", "--data-dir", d, "--frames", "2", "--stats"],
                             capture_output=True, text=True, timeout=120).stdout
        resumed = stats([l for l in out.splitlines() if l.startswith("STATS ")][-1])
        # The resumed launch saved at its quit: its recording in progress, checked as the service would.
        check = subprocess.run(["dotnet", a.dll, "--headless", "--replay", os.path.join(d, "replays", "current.vdr")],
                               capture_output=True, text=True, timeout=120).stdout
        replay = json.loads(([l for l in check.splitlines() if l.startswith("REPLAY ")] or ["REPLAY {}"])[-1][len("REPLAY "):])
        continued = replay.get("resumes", 0) >= 1 and not replay.get("start_board", True)
        rows.append((killed["sim_seconds"], killed["score"], resumed["score"], killed["turns"], resumed["turns"], continued, bool(replay.get("match"))))
        print(f"kill {i:2}: after {killed['sim_seconds']:7.1f} s of play  score {killed['score']:5} -> resumed {resumed['score']:5}"
              f"  turns {killed['turns']:4} -> {resumed['turns']:4}  recording {'continued' if continued else 'NOT continued'},"
              f" replay {'matches' if replay.get('match') else 'does NOT match: ' + str(replay)}", flush=True)

lost_score = [row[1] - row[2] for row in rows]
lost_turns = [row[3] - row[4] for row in rows]
print(f"{len(rows)} kills during play ({skipped} more fell on a game over and were left out)")
print(f"score lost: median {statistics.median(lost_score)}, max {max(lost_score)}; resumed with nothing: {sum(1 for row in rows if row[2] == 0)}")
print(f"turns lost: median {statistics.median(lost_turns)}, max {max(lost_turns)}")
# A kill before the game's first save leaves nothing to resume, and so no recording to go on with.
saved = [row for row in rows if row[2] > 0]
print(f"recording continued: {sum(1 for row in saved if row[5])} of the {len(saved)} games resumed with a board; its replay matches: {sum(1 for row in saved if row[6])} of {len(saved)}")
