#!/usr/bin/env python3
"""Plays every level headless with each policy and seed and writes docs/playtest.md.

Usage: scripts/playtest.py [--seeds N] [--jobs J] [--out FILE] [--no-build] [--no-economy] [--content-dir DIR]

With --content-dir the levels and tables of DIR are played instead of the shipped ones (for example the unusual
levels kept under tests/fixtures/unusual); the targets for the shipped levels and the economy section are then left
out, and only that every run finishes is checked.
"""
import argparse
import json
import os
import platform
import statistics
import subprocess
import sys
from concurrent.futures import ThreadPoolExecutor
from datetime import datetime, timezone

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
APP = os.path.join(ROOT, "src", "App", "bin", "Release", "net10.0", "TerraRace")
POLICIES = ["perfect", "reactive", "first", "random"]
CONTENT = os.path.join(ROOT, "data")


def load(path):
    """A data file of the content folder; whole-line // comments, which the game's reader allows, are left out."""
    with open(os.path.join(CONTENT, path), encoding="utf-8") as f:
        return json.loads("".join(l for l in f if not l.lstrip().startswith("//")))


def levels():
    """The level list in campaign order, each with its file name and data."""
    listing = load("levels/levels.json")
    files = listing["Levels"] if isinstance(listing, dict) else listing
    return [(name, load(os.path.join("levels", name))) for name in files]


def human_pieces():
    """Terrain kinds whose every variant lets the runner across (it is listed on each of their volumes)."""
    catalog = load("tuning/pieces.json")
    kinds = set()
    for kind in catalog["Pieces"]:
        if all("Human" in vol["TransportTypes"] for var in kind["Variants"] for vol in var["Volumes"]):
            kinds.add(kind["TerrainType"])
    return kinds


def needs_switch(level, walkable):
    """A level needs a switch when some piece of it is no ground for the runner, the first ride."""
    first = level["TransportTypes"][0]
    return first != "Human" or any(t not in walkable for t in level["TerrainTypes"])


def run_all(policy, seed, count):
    """Every level with one policy and seed in one process (--level all): {level: JSON line}. The log shares the
    pipe with the lines, so the errors logged before a level's line are that level's."""
    out = subprocess.run([APP, "--simulate", "--content-dir", CONTENT, "--level", "all", "--policy", policy, "--seed", str(seed),
                          "--reward", "plain"],
                         stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True, timeout=3600)
    results = {}
    errors = 0
    for line in out.stdout.splitlines():
        if line.startswith("{"):
            result = json.loads(line)
            if "level" in result:
                result["errors"] = errors
                errors = 0
                results[result["level"]] = result
        elif "] [error] " in line or "Exception" in line:
            errors += 1
    for level in range(1, count + 1):
        if level not in results:
            results[level] = {"level": level, "result": "Error", "seconds": 0, "switches": 0, "finishOrder": [],
                              "error": out.stdout.strip().splitlines()[-1:]}
    return results


# ---- economy: the wallet of a player who wins every level, and what an upgrade is worth ----

def simulate(level, *extra, data_dir=None, seed=1):
    """One perfect race; its JSON line (with "coins" after a win)."""
    cmd = [APP, "--simulate", "--content-dir", CONTENT, "--level", str(level), "--policy", "perfect", "--seed", str(seed), *extra]
    if data_dir:
        cmd += ["--data-dir", data_dir]
    out = subprocess.run(cmd, capture_output=True, text=True, timeout=600)
    lines = [l for l in out.stdout.splitlines() if l.startswith("{")]
    return json.loads(lines[-1]) if lines else {"result": "Error", "seconds": 0}


def detail_price():
    """The price of a skin detail: the detail templates' default."""
    import re
    with open(os.path.join(ROOT, "src", "Game", "progression", "SkinDetail.cs"), encoding="utf-8") as f:
        return int(re.search(r"DefaultCost = (\d+)", f.read()).group(1))


def open_after(schedule, completed, transport):
    level = schedule.get(transport)
    return level is None or completed >= level


def economy_section(campaign):
    import tempfile
    transports = {t["TransportType"]: t["Upgrades"] for t in load("tuning/transports.json")["Transports"]}
    schedule = {e["Transport"]: e["Level"] for e in load("tuning/unlocks.json")["OpeningTransports"]}
    reward = load("tuning/economy.json")["Reward"]
    detail = detail_price()

    # The plain player: every level won, the plain reward taken, nothing bought; one data folder throughout.
    wallet = []
    with tempfile.TemporaryDirectory() as data:
        for k in range(1, len(campaign) + 1):
            r = simulate(k, "--reward", "plain", data_dir=data)
            wallet.append(r.get("coins", wallet[-1] if wallet else 0) if r["result"] == "Win" else (wallet[-1] if wallet else 0))
    rewards = [b - a for a, b in zip([0] + wallet, wallet)]

    def cheapest(completed, levels_bought):
        costs = [(rows[levels_bought.get(t, 0) + 1]["Cost"], t) for t, rows in transports.items()
                 if open_after(schedule, completed, t) and levels_bought.get(t, 0) + 1 < len(rows)]
        return min(costs) if costs else None

    first_upgrade = next((k for k, w in enumerate(wallet, 1) if cheapest(k, {}) and w >= cheapest(k, {})[0]), None)
    first_detail = next((k for k, w in enumerate(wallet, 1) if w >= detail), None)
    hint = next((k for k, w in enumerate(wallet, 1) if w >= 3000), None)

    # A buyer with the same rewards, who buys the cheapest upgrade on offer whenever the wallet allows.
    coins, bought, buys = 0, {}, []
    for k, got in enumerate(rewards, 1):
        coins += got
        while (c := cheapest(k, bought)) and coins >= c[0]:
            coins -= c[0]
            bought[c[1]] = bought.get(c[1], 0) + 1
            buys.append((k, c[1], c[0]))
    buy_levels = sorted({k for k, _, _ in buys})
    gaps = [b - a for a, b in zip([0] + buy_levels, buy_levels)]

    rows = [f"| {k} | {got} | {w} |" for k, (got, w) in enumerate(zip(rewards, wallet), 1)]
    # What an upgrade is worth: the same races with every transport at level 1 and at its top level.
    effect, problems = [], []
    for k in (1, 8, 15, 22):
        times = {}
        for label, pick in (("base", lambda rows: 0), ("level 1", lambda rows: 1), ("top", lambda rows: len(rows) - 1)):
            prefs = []
            for t, rows_ in transports.items():
                prefs += ["--set-pref", f"UpgradeLevel_{t}={pick(rows_)}"]
            runs = [simulate(k, *prefs, seed=s) for s in (1, 2, 3)]
            wins = [r["seconds"] for r in runs if r["result"] == "Win"]
            times[label] = (median(wins), len(wins), len(runs))

        def cell(label):
            seconds, won, played = times[label]
            if not won:
                return f"no win in {played} runs"
            text = f"{seconds:.1f} s" if label == "base" else f"{seconds:.1f} s ({seconds - times['base'][0]:+.1f})"
            return text if won == played else f"{text}, only {won}/{played} won"
        effect.append(f"| {k} | {cell('base')} | {cell('level 1')} | {cell('top')} |")
        for label in ("level 1", "top"):
            seconds, won, played = times[label]
            if won < played:
                problems.append(f"level {k}: perfect with every transport at {label} won {won} of {played}")
            elif seconds > times["base"][0]:
                problems.append(f"level {k}: perfect with every transport at {label} is slower than without ({seconds:.1f} s)")
    return [
        "## Economy",
        "",
        f"Reward per level: {reward['_startCount']} coins plus {reward['_countByStep']} per {reward['_step']} units of track "
        "(`data/tuning/economy.json`). The player below wins every level in order with the `perfect` policy, takes the "
        "plain reward (`--reward plain`) and buys nothing; the wallet is read from the game's preferences after each win screen.",
        "",
        "| Level | Reward | Wallet after it |",
        "|---|---|---|",
        *rows,
        "",
        f"- First speed upgrade affordable (cheapest first row of an unlocked transport): after level {first_upgrade}.",
        f"- First skin detail affordable ({detail} coins): after level {first_detail}.",
        f"- The 3000-coin hints (main menu and garage): from the menu after level {hint}." if hint else
        f"- The 3000-coin hints are not reached in one pass of the {len(campaign)} levels (wallet {wallet[-1]}).",
        f"- A player who buys the cheapest upgrade whenever possible buys {len(buys)} upgrades over the {len(campaign)} levels, "
        f"at levels {', '.join(map(str, buy_levels))}; the longest wait between purchases is {max(gaps) if gaps else '-'} levels.",
        "",
        "What a speed upgrade is worth: median race time of the `perfect` player (seeds 1 to 3) with every transport at "
        "its base level, at level 1 and at its top level, over the runs it won (the bots draw their levels from the level file as always).",
        "",
        "| Level | base | every transport at level 1 | every transport at its top level |",
        "|---|---|---|---|",
        *effect,
        "",
    ], problems


def median(values):
    return statistics.median(values) if values else 0.0


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--seeds", type=int, default=5)
    parser.add_argument("--jobs", type=int, default=max(1, (os.cpu_count() or 2) - 1))
    parser.add_argument("--out", default=os.path.join(ROOT, "docs", "playtest.md"))
    parser.add_argument("--no-build", action="store_true")
    parser.add_argument("--policies", default=",".join(POLICIES), help="comma-separated subset, for a quick look")
    parser.add_argument("--content-dir", help="play the levels and tables of this folder instead of the shipped ones")
    parser.add_argument("--no-economy", action="store_true", help="leave out the wallet and upgrade section")
    args = parser.parse_args()
    global CONTENT
    shipped = args.content_dir is None
    if not shipped:
        CONTENT = os.path.abspath(args.content_dir)

    if not args.no_build:
        subprocess.run(["dotnet", "build", os.path.join(ROOT, "src", "App"), "-c", "Release", "-v", "q", "-nologo"], check=True)

    campaign = levels()
    walkable = human_pieces()
    policies = [p for p in args.policies.split(",") if p]
    runs = [(p, s) for p in policies for s in range(1, args.seeds + 1)]
    with ThreadPoolExecutor(max_workers=args.jobs) as pool:
        results = list(pool.map(lambda r: (r, run_all(*r, len(campaign))), runs))
    by = {}
    for (p, s), per_level in results:
        for k, r in sorted(per_level.items()):
            by.setdefault((k, p), []).append(r)

    problems = []
    rows = []
    medians = []
    reactive_wins = reactive_runs = 0
    for k, (name, level) in enumerate(campaign, start=1):
        need = needs_switch(level, walkable)
        cells = []
        for p in POLICIES:
            rs = by.get((k, p))
            if rs is None:
                cells.append("not run")
                continue
            wins = sum(1 for r in rs if r["result"] == "Win")
            timeouts = sum(1 for r in rs if r["result"] == "Timeout")
            errors = sum(1 for r in rs if r["result"] == "Error" or r.get("errors", 0) > 0)
            secs = median([r["seconds"] for r in rs if r["result"] != "Error"])
            switches = median([r["switches"] for r in rs if r["result"] != "Error"])
            cells.append(f"{wins}/{len(rs)} won, {secs:.1f} s, {switches:g} sw"
                         + (f", {timeouts} timeout" if timeouts else "") + (f", {errors} error" if errors else ""))
            if errors:
                problems.append(f"level {k}: {errors} {p} run(s) failed or logged errors")
            if p in ("perfect", "reactive") and timeouts:
                problems.append(f"level {k}: {p} timed out {timeouts} time(s)")
            if p == "reactive":
                reactive_wins += wins
                reactive_runs += len(rs)
            if not shipped:
                continue
            if p == "perfect":
                medians.append(secs)
                if wins < len(rs):
                    problems.append(f"level {k}: perfect won {wins} of {len(rs)}")
                if not 20 <= secs <= 60:
                    problems.append(f"level {k}: perfect median {secs:.1f} s is outside 20 to 60 s")
            if p == "first" and need and wins:
                problems.append(f"level {k}: never switching won {wins} of {len(rs)} though the level needs a switch")
        rows.append(f"| {k} | {len(level['TerrainTypes'])} | {', '.join(level['TransportTypes'])} | {'yes' if need else 'no'} | "
                    + " | ".join(cells) + " |")
    if shipped and reactive_runs and reactive_wins < 0.8 * reactive_runs:
        problems.append(f"reactive won {reactive_wins} of {reactive_runs} runs, under 80 %")

    dips = [f"{k} to {k + 1} ({a:.1f} to {b:.1f} s)" for k, (a, b) in enumerate(zip(medians, medians[1:]), start=1) if b < a - 5]
    now = datetime.now(timezone.utc).strftime("%Y-%m-%d %H:%M UTC")
    where = "the shipped levels" if shipped else f"the levels of `{os.path.relpath(CONTENT, ROOT)}`"
    text = [
        "# Playtest: every level, autoplayed",
        "",
        f"Generated by `scripts/playtest.py` on {now} ({platform.node() or 'this machine'}, {os.cpu_count()} cores) from {where}; "
        "do not edit by hand, run the script again.",
        "",
        f"Every level was played headless with `--simulate --level all --policy P --seed S` (one process per policy "
        f"and seed) for the policies "
        f"`perfect` (taps the right button shortly before each piece), `reactive` (sees only the ground its racer has "
        f"run onto and taps its button 0.3 to 0.7 s later, and the help hand when it shows), `first` (never switches) "
        f"and `random` (a random button every 1 to 3 s), seeds 1 to {args.seeds}. A cell gives the wins, the median race "
        "time in game seconds, counted from the countdown's GO (every race starts 3 s after the buttons have "
        "shuffled in), and the median number of switches. \"Needs a switch\": some piece of the level is "
        "no ground for the runner the race starts with.",
        "",
        "| Level | Pieces | Transports | Needs a switch | " + " | ".join(POLICIES) + " |",
        "|---|---|---|---|" + "---|" * len(POLICIES),
        *rows,
        "",
        f"`reactive` won {reactive_wins} of {reactive_runs} runs.",
        "",
        "## Targets",
        "",
    ]
    if shipped:
        text += [
            "- `perfect` wins every level on every seed, never by timeout; its median race lasts 20 to 60 s.",
            "- `reactive` wins at least 80 % of the runs and finishes every run (no timeout).",
            "- `first` wins none of the levels that need a switch.",
            "- The median grows gently along the list (no drop of more than 5 s from one level to the next).",
            *([] if args.no_economy else ["- With every transport at upgrade level 1, and at its top level, `perfect` still wins every run of the "
                                          "economy section's table and is no slower than without upgrades."]),
            "",
        ]
    else:
        text += ["- `perfect` and `reactive` finish every run (no timeout, no error).", ""]
    if dips:
        problems.append("median drops: " + "; ".join(dips))
    economy = []
    if shipped and not args.no_economy:
        economy, missed = economy_section(campaign)
        problems += missed
    text.append("Result: all targets met." if not problems else "Result: targets missed:\n\n" + "\n".join(f"- {p}" for p in problems))
    text.append("")
    if economy:
        text += ["", *economy]
    with open(args.out, "w", encoding="utf-8") as f:
        f.write("\n".join(text))
    print("\n".join(problems) if problems else "all targets met")
    print(f"wrote {os.path.relpath(args.out, ROOT)}")
    return 1 if problems else 0


if __name__ == "__main__":
    sys.exit(main())
