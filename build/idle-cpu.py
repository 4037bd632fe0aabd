#!/usr/bin/env python3
"""Processor time of the game left alone in a window that has lost the focus.

Runs the built game under its own Xvfb, once in a hunt and once on the main menu, takes the keyboard focus away
(to a second X client's window, as switching to another program does), and reads the process's processor time (every
thread, the software renderer's included) over ten seconds. Prints one line:

  idle: unfocused hunt <p>% of a core (paused: yes), unfocused menu <q>% of a core, focused hunt <r>% of a core

Run from the project's root: python3 build/idle-cpu.py [--seconds S]. Needs Xvfb, xdotool and xev (x11-utils).
"""
import argparse, json, os, random, shutil, signal, subprocess, sys, tempfile, time

TICK = os.sysconf("SC_CLK_TCK")


def need(tool, package):
    if shutil.which(tool):
        return
    subprocess.run(["apt-get", "install", "-y", package], capture_output=True)
    if not shutil.which(tool):
        sys.exit(f"idle: {tool} is missing (apt-get install {package})")


def build():
    r = subprocess.run(["dotnet", "build", "-c", "Release", "src/Timberline"], capture_output=True, text=True)
    if r.returncode:
        sys.exit("idle: build failed: " + (r.stdout + r.stderr).strip().splitlines()[-1])
    for root, _, files in os.walk("src/Timberline/bin/Release"):
        if "Timberline" in files:
            return os.path.abspath(os.path.join(root, "Timberline"))
    sys.exit("idle: no Timberline executable after the build")


def xvfb():
    for _ in range(50):
        n = random.randint(300, 900)
        if not os.path.exists(f"/tmp/.X{n}-lock"):
            p = subprocess.Popen(["Xvfb", f":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp"],
                                 stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
            time.sleep(1.5)
            if p.poll() is None:
                return p, f":{n}"
    sys.exit("idle: no free display for Xvfb")


def events(path):
    out = []
    if os.path.exists(path):
        with open(path, errors="replace") as f:
            for line in f:
                try:
                    out.append(json.loads(line))
                except ValueError:
                    pass
    return out


def wait_for(path, name, seconds, proc):
    end = time.time() + seconds
    while time.time() < end:
        if any(e.get("event") == name for e in events(path)):
            return True
        if proc.poll() is not None:
            return False
        time.sleep(0.3)
    return False


def cpu_seconds(pid):
    with open(f"/proc/{pid}/stat") as f:
        fields = f.read().rsplit(")", 1)[1].split()
    return (int(fields[11]) + int(fields[12])) / TICK


def share(pid, seconds):
    """The share of one core the process used over SECONDS of wall time."""
    c0, w0 = cpu_seconds(pid), time.monotonic()
    time.sleep(seconds)
    return (cpu_seconds(pid) - c0) / (time.monotonic() - w0)


def xdo(display, *args):
    return subprocess.run(["xdotool", *args], env={**os.environ, "DISPLAY": display}, capture_output=True, text=True,
                          timeout=30).stdout.split()


class Other:
    """A second X client's small window, to hand the focus to."""

    def __init__(self, display):
        self.proc = subprocess.Popen(["xev", "-geometry", "40x40+0+0", "-name", "other-window"],
                                     env={**os.environ, "DISPLAY": display}, stdout=subprocess.DEVNULL,
                                     stderr=subprocess.DEVNULL)
        time.sleep(0.5)
        ids = xdo(display, "search", "--sync", "--name", "other-window")
        self.window = ids[0] if ids else None

    def take_focus(self, display):
        if self.window:
            xdo(display, "windowfocus", "--sync", self.window)

    def close(self):
        self.proc.terminate()
        self.proc.wait()


def start(binary, display, args, data):
    subprocess.run([binary, "--headless", "--frames", "5", "--data-dir", data, "--no-audio"], capture_output=True,
                   timeout=120)
    trace = os.path.join(data, "trace.jsonl")
    proc = subprocess.Popen([binary, *args, "--trace", trace, "--size", "1280x720", "--data-dir", data, "--no-audio",
                             "--seed", "7"], env={**os.environ, "DISPLAY": display}, stdout=subprocess.DEVNULL,
                            stderr=subprocess.DEVNULL)
    return proc, trace


def stop(proc):
    if proc.poll() is None:
        proc.send_signal(signal.SIGTERM)
        try:
            proc.wait(10)
        except subprocess.TimeoutExpired:
            proc.kill()
            proc.wait()


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--seconds", type=float, default=10.0)
    a = ap.parse_args()
    need("Xvfb", "xvfb")
    need("xdotool", "xdotool")
    need("xev", "x11-utils")
    binary = build()
    server, display = xvfb()
    try:
        other = Other(display)
        try:
            # A hunt: started with a click, then left for another window.
            data = tempfile.mkdtemp(prefix="idle-hunt-")
            proc, trace = start(binary, display, ["--level", "1:1:1"], data)
            try:
                if not wait_for(trace, "level_ready", 240, proc):
                    sys.exit("idle: the level did not load")
                wid = xdo(display, "search", "--sync", "--onlyvisible", "--name", "Timberline")
                if wid:
                    xdo(display, "windowfocus", "--sync", wid[0])
                    xdo(display, "mousemove", "--window", wid[0], "640", "360")
                time.sleep(0.3)
                xdo(display, "click", "1")
                if not wait_for(trace, "hunt_start", 60, proc):
                    sys.exit("idle: the hunt did not start")
                time.sleep(2)
                focused = share(proc.pid, min(3.0, a.seconds))
                other.take_focus(display)
                time.sleep(1.5)
                paused = any(e.get("event") == "pause" for e in events(trace))
                hunt = share(proc.pid, a.seconds)
            finally:
                stop(proc)
            # The main menu, left for another window once it is up.
            data = tempfile.mkdtemp(prefix="idle-menu-")
            proc, trace = start(binary, display, [], data)
            try:
                if not wait_for(trace, "settings", 120, proc):
                    sys.exit("idle: the menu did not come up")
                time.sleep(3)
                other.take_focus(display)
                time.sleep(1.5)
                menu = share(proc.pid, a.seconds)
            finally:
                stop(proc)
        finally:
            other.close()
    finally:
        server.terminate()
    print(f"idle: unfocused hunt {hunt * 100:.1f}% of a core (paused: {'yes' if paused else 'no'}), "
          f"unfocused menu {menu * 100:.1f}% of a core, focused hunt {focused * 100:.1f}% of a core, "
          f"over {a.seconds:g} s each")


if __name__ == "__main__":
    main()
