#!/usr/bin/env python3
"""Runs a command and watches its resident memory; at exit prints the command's own output, then
one line "memory: peak=... MiB" (the kernel's high-water mark, VmHWM) and, with --breakdown, where
the resident pages were at the sample closest to that peak: anonymous against file-backed, and the
largest mappings by name.

    peak-breakdown.py [--breakdown] [--interval S] -- COMMAND...

The samples are taken every --interval seconds (0.05 unless given): a peak shorter than that shows
in VmHWM but its breakdown is the nearest sample's."""
import os
import subprocess
import sys
import time


def read(path):
    try:
        with open(path) as f:
            return f.read()
    except OSError:
        return ""


def status_kib(text, key):
    for line in text.splitlines():
        if line.startswith(key + ":"):
            return int(line.split()[1])
    return 0


def parse_smaps(text):
    """Resident KiB per mapping: a list of (name, perms, rss, anonymous-rss)."""
    maps = []
    cur = None
    for line in text.splitlines():
        head = line.split(None, 5)
        if head and "-" in head[0] and len(head) >= 5 and not head[0].endswith(":"):
            name = head[5].strip() if len(head) > 5 else ""
            cur = [name, head[1], 0, 0]
            maps.append(cur)
        elif cur is not None and line.startswith("Rss:"):
            cur[2] = int(line.split()[1])
        elif cur is not None and line.startswith("Anonymous:"):
            cur[3] = int(line.split()[1])
    return maps


def group(name, perms):
    if not name:
        # The runtime's JIT and Mesa's LLVM both write their code into anonymous mappings that run.
        return "anon, executable (JIT code)" if "x" in perms else "anon"
    if name.startswith("["):
        return name
    return os.path.basename(name) + (" (code)" if "x" in perms else "")


def main():
    args = sys.argv[1:]
    breakdown = False
    interval = 0.05
    while args and args[0] != "--":
        if args[0] == "--breakdown":
            breakdown = True
            args = args[1:]
        elif args[0] == "--interval":
            interval = float(args[1])
            args = args[2:]
        else:
            sys.exit("usage: peak-breakdown.py [--breakdown] [--interval S] -- COMMAND...")
    args = args[1:]
    if not args:
        sys.exit("usage: peak-breakdown.py [--breakdown] [--interval S] -- COMMAND...")

    proc = subprocess.Popen(args, stdout=subprocess.PIPE, stderr=subprocess.STDOUT)
    pid = proc.pid
    best_rss = 0
    best_smaps = ""
    hwm = 0
    out = []
    os.set_blocking(proc.stdout.fileno(), False)
    while True:
        chunk = proc.stdout.read()
        if chunk:
            out.append(chunk)
        if proc.poll() is not None:
            break
        status = read(f"/proc/{pid}/status")
        rss = status_kib(status, "VmRSS")
        hwm = max(hwm, status_kib(status, "VmHWM"))
        if breakdown and rss > best_rss + 1024:
            smaps = read(f"/proc/{pid}/smaps")
            if smaps:
                best_rss, best_smaps = rss, smaps
        time.sleep(interval)
    rest = proc.stdout.read()
    if rest:
        out.append(rest)
    sys.stdout.write(b"".join(out).decode(errors="replace"))
    print(f"memory: peak={hwm / 1024:.1f} MiB (VmHWM sampled every {interval} s)")
    if breakdown and best_smaps:
        maps = parse_smaps(best_smaps)
        total = sum(m[2] for m in maps)
        anon = sum(m[3] for m in maps)
        print(f"memory: at the largest sample, rss={total / 1024:.1f} MiB: anonymous {anon / 1024:.1f} MiB, "
              f"file-backed {(total - anon) / 1024:.1f} MiB")
        sums = {}
        for name, perms, rss, _ in maps:
            key = group(name, perms)
            sums[key] = sums.get(key, 0) + rss
        for key, rss in sorted(sums.items(), key=lambda kv: -kv[1])[:14]:
            print(f"memory:   {rss / 1024:7.1f} MiB  {key}")
    sys.exit(proc.returncode)


if __name__ == "__main__":
    main()
