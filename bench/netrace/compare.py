#!/usr/bin/env python3
"""Compares the peers of one network race (logs of bench/netrace/four-peers.sh): whether every results table
is the same as the host's, and, second by second of the race clock, how far each joiner's standings and clock
are from the host's: the largest difference in place of any racer, and in wall-clock time at which the two
clocks passed the same second."""
import re
import statistics
import sys
from pathlib import Path

STANDINGS = re.compile(r"^standings: clock=(?P<clock>[\d.]+) rtt_ms=(?P<rtt>\d+) me=\d+ lap=\d+ (?P<places>.*) t=(?P<t>\d+)$")


def read(log):
    seconds, table, rtts = {}, None, []
    lines = Path(log).read_text().splitlines()
    for i, line in enumerate(lines):
        m = STANDINGS.match(line)
        if m:
            places = dict(p.split(":") for p in m["places"].split())
            # The moment the clock first passed that second.
            seconds.setdefault(int(float(m["clock"])), (int(m["t"]), {int(k): int(v) for k, v in places.items()}))
            rtts.append(int(m["rtt"]))
        elif line.startswith("results:"):
            rows = []
            for row in lines[i + 1:]:
                rows.append(re.sub(r" t=\d+$", "", row))
                if re.search(r" t=\d+$", row):
                    break
            table = "\n".join(rows)
    return seconds, table, rtts


def main(folder):
    """A folder of host.log and joinerN.log (four-peers.sh), or of host.out and joinerN.out (a network-namespace run)."""
    logs = sorted(Path(folder).glob("joiner*.log")) or sorted(Path(folder).glob("joiner*.out"))
    suffix = logs[0].suffix if logs else ".log"
    host_seconds, host_table, _ = read(Path(folder) / ("host" + suffix))
    print(f"{folder}: host results\n{host_table}")
    for joiner in logs:
        seconds, table, rtts = read(joiner)
        same = table == host_table
        common = sorted(set(seconds) & set(host_seconds))
        place_diffs = [max(abs(seconds[s][1][r] - host_seconds[s][1].get(r, 0)) for r in seconds[s][1]) for s in common]
        time_diffs = [seconds[s][0] - host_seconds[s][0] for s in common]
        off = sum(1 for d in place_diffs if d)
        print(f"{joiner.name}: results {'identical' if same else 'DIFFERENT'}; {len(common)} seconds compared; "
              f"largest place difference {max(place_diffs, default=0)} ({off} seconds with any); "
              f"clock behind host: median {statistics.median(time_diffs) if time_diffs else 0:.0f} ms, "
              f"largest {max(time_diffs, key=abs, default=0)} ms; round trip median {statistics.median(rtts) if rtts else 0:.0f} ms, "
              f"largest {max(rtts, default=0)} ms")
        if not same:
            print(table)


if __name__ == "__main__":
    for f in sys.argv[1:]:
        main(f)
