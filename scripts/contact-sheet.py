#!/usr/bin/env python3
"""Screenshots of every state in every language at three window sizes, with and without the banner, and one
contact sheet per language: docs/contact-sheet-<code>.png.

Usage: scripts/contact-sheet.py [--jobs J] [--keep DIR] [--no-build] [--states a,b] [--languages en,zh]

The states are the ones `--help` lists for `--screenshot --state`, the languages the files of data/lang, so new
ones show up by themselves. "banner" is the store build (`--store GooglePlay`, consent already given), whose
banner strip runs along the bottom. It needs Xvfb and Pillow (Debian: xvfb, python3-pil); the full-size
pictures go to --keep DIR (default: a temporary folder, removed afterwards).
"""
import argparse
import json
import os
import queue
import re
import shutil
import subprocess
import sys
import tempfile
from concurrent.futures import ThreadPoolExecutor

try:
    from PIL import Image, ImageDraw, ImageFont
except ImportError:
    sys.exit("contact-sheet.py needs Pillow (Debian: apt-get install python3-pil)")

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
APP = os.path.join(ROOT, "src", "App", "bin", "Release", "net10.0", "TerraRace")
LANG_DIR = os.path.join(ROOT, "data", "lang")
FONTS = [os.path.join(ROOT, "data", "fonts", f) for f in ("DejaVuSans.ttf", "DroidSansFallbackFull.ttf")]
SIZES = [(1280, 720), (1920, 1080), (800, 600)]
BANNERS = [False, True]
# States that need more than the defaults to be reached.
STATE_ARGS = {"offer": ["--level", "2"]}
THUMB_HEIGHT = 200
GAP = 12
LABEL_WIDTH = 150
HEADER = 64


def states_from_help():
    """The --state choices of --screenshot, as --help prints them."""
    text = subprocess.run([APP, "--help"], capture_output=True, text=True, check=True).stdout
    match = re.search(r"--state ([a-z|-]+)", text)
    if not match:
        sys.exit("--help lists no --state choices")
    return match.group(1).split("|")


def languages():
    """(code, name) of every language file, in code order."""
    found = []
    for file in sorted(os.listdir(LANG_DIR)):
        if not file.endswith(".json"):
            continue
        with open(os.path.join(LANG_DIR, file), encoding="utf-8") as f:
            data = json.loads("".join(l for l in f if not l.lstrip().startswith("//")))
        found.append((file[:-5], data.get("Name", file[:-5])))
    return found


def shoot(display, out_dir, state, code, size, banner, threads):
    name = f"{state}-{code}-{size[0]}x{size[1]}{'-banner' if banner else ''}.png"
    path = os.path.join(out_dir, name)
    args = [APP, "--screenshot", path, "--state", state, "--language", code, "--size", f"{size[0]}x{size[1]}", "--seed", "1"]
    args += STATE_ARGS.get(state, [])
    if banner:
        args += ["--store", "GooglePlay", "--set-pref", "PelkoGames_ConsentStatus=Accepted"]
    # Mesa's software renderer starts a thread per core in every process; parallel shots would starve each other.
    env = dict(os.environ, DISPLAY=display, LP_NUM_THREADS=str(threads))
    try:
        run = subprocess.run(args, capture_output=True, text=True, env=env, timeout=300)
    except subprocess.TimeoutExpired:
        return state, code, size, banner, None, ["no picture within 300 s"]
    if run.returncode != 0:
        return state, code, size, banner, None, (run.stderr or run.stdout).strip().splitlines()[-1:]
    return state, code, size, banner, path, None


def font(size, first=None):
    for path in ([first] if first else []) + FONTS:
        try:
            return ImageFont.truetype(path, size)
        except OSError:
            continue
    return ImageFont.load_default()


def mixed_text(draw, xy, text, size):
    """Latin in DejaVu Sans, CJK in Droid Sans Fallback, as the game merges them."""
    x, y = xy
    runs = re.findall(r"[\u2e80-\u9fff\uff00-\uffef]+|[^\u2e80-\u9fff\uff00-\uffef]+", text)
    for run in runs:
        face = font(size, FONTS[1] if "\u2e80" <= run[0] <= "\u9fff" or "\uff00" <= run[0] <= "\uffef" else FONTS[0])
        draw.text((x, y), run, fill=(255, 255, 255), font=face)
        x += draw.textlength(run, font=face)


def sheet(code, name, states, shots, out):
    """One row per state, one column per size and banner; every picture scaled to the same height."""
    columns = [(size, banner) for size in SIZES for banner in BANNERS]
    widths = [round(THUMB_HEIGHT * s[0] / s[1]) for s, _ in columns]
    width = LABEL_WIDTH + sum(widths) + GAP * (len(columns) + 1)
    row = THUMB_HEIGHT + GAP
    height = HEADER + 28 + row * len(states) + GAP
    image = Image.new("RGB", (width, height), (29, 36, 51))
    draw = ImageDraw.Draw(image)
    mixed_text(draw, (GAP, 12), f"TerraRace: every state in {name} ({code})", 30)
    small = font(18)
    x = LABEL_WIDTH + GAP
    for (size, banner), w in zip(columns, widths):
        draw.text((x, HEADER), f"{size[0]}x{size[1]}{' + banner' if banner else ''}", fill=(255, 178, 31), font=small)
        x += w + GAP
    for r, state in enumerate(states):
        y = HEADER + 28 + r * row
        draw.text((GAP, y + THUMB_HEIGHT // 2 - 12), state, fill=(255, 255, 255), font=font(24))
        x = LABEL_WIDTH + GAP
        for (size, banner), w in zip(columns, widths):
            path = shots.get((state, code, size, banner))
            if path:
                with Image.open(path) as shot:
                    image.paste(shot.convert("RGB").resize((w, THUMB_HEIGHT), Image.LANCZOS), (x, y))
            else:
                draw.rectangle([x, y, x + w, y + THUMB_HEIGHT], outline=(217, 56, 61), width=3)
                draw.text((x + 10, y + 10), "not reached", fill=(217, 56, 61), font=small)
            x += w + GAP
    image.save(out, optimize=True)
    return out


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--jobs", type=int, default=max(1, min(6, (os.cpu_count() or 2) // 2)))
    parser.add_argument("--keep", help="folder for the full-size pictures")
    parser.add_argument("--no-build", action="store_true")
    parser.add_argument("--states", help="comma-separated states instead of all of --help's")
    parser.add_argument("--languages", help="comma-separated language codes instead of every file's")
    options = parser.parse_args()

    if not options.no_build:
        subprocess.run(["dotnet", "build", os.path.join(ROOT, "TerraRace.slnx"), "-c", "Release", "-v", "q", "-nologo"], check=True)
    states = options.states.split(",") if options.states else states_from_help()
    langs = languages()
    if options.languages:
        wanted = options.languages.split(",")
        langs = [l for l in langs if l[0] in wanted]
    out_dir = options.keep or tempfile.mkdtemp(prefix="terrarace-sheet-")
    os.makedirs(out_dir, exist_ok=True)

    # A virtual display per job, large enough for the largest window: windows sharing one display take the focus
    # from each other, and a race that loses the focus pauses.
    servers = [subprocess.Popen(["Xvfb", "-displayfd", "1", "-screen", "0", "1920x1080x24", "-noreset", "-nolisten", "tcp"],
                                stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True) for _ in range(options.jobs)]
    try:
        displays = queue.Queue()
        for server in servers:
            displays.put(":" + server.stdout.readline().strip())

        def shoot_on_a_free_display(run):
            display = displays.get()
            try:
                return shoot(display, out_dir, *run, threads)
            finally:
                displays.put(display)

        runs = [(s, c, size, b) for s in states for c, _ in langs for size in SIZES for b in BANNERS]
        shots, failed = {}, []
        threads = max(1, (os.cpu_count() or 2) // options.jobs)
        with ThreadPoolExecutor(options.jobs) as pool:
            for state, code, size, banner, path, error in pool.map(shoot_on_a_free_display, runs):
                if path:
                    shots[(state, code, size, banner)] = path
                else:
                    failed.append(f"{state} {code} {size[0]}x{size[1]}{' banner' if banner else ''}: {' '.join(error or [])}")
    finally:
        for server in servers:
            server.terminate()
            server.wait()

    for code, name in langs:
        print("wrote", os.path.relpath(sheet(code, name, states, shots, os.path.join(ROOT, "docs", f"contact-sheet-{code}.png")), ROOT))
    for line in failed:
        print("not reached:", line, file=sys.stderr)
    if options.keep:
        print("full-size pictures in", out_dir)
    else:
        shutil.rmtree(out_dir, ignore_errors=True)
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main())
