#!/usr/bin/env python3
"""Fails unless the run report has its fields and no error lines."""
import json, sys

report = json.load(open(sys.argv[1]))
required = ["frames", "simulatedSeconds", "wallSeconds", "scenes", "money", "passedLevels", "kills",
            "membersAlive", "enemiesAlivePeak", "levelUps", "updateMsMean", "updateMsP99", "errors"]
missing = [k for k in required if k not in report]
if missing:
    raise SystemExit(f"check_report: missing fields {missing}")
if report["errors"]:
    raise SystemExit("check_report: error lines in the run:\n" + "\n".join(report["errors"][:20]))
print(f"check_report: {report['frames']} frames, {report['simulatedSeconds']} s simulated, no errors")
