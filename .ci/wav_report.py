"""Reports on a WAV written by the game's --audio-wav: format, duration, overall peak and RMS, and
the loud moments (50 ms windows whose peak stands above a threshold, merged into events) with the
zero-crossing rate of each moment's first 100 ms (a rough pitch) and how long it rings above a
tenth of the threshold: slow motion lowers the one and stretches the other.

    python3 .ci/wav_report.py FILE [--threshold 0.05] [--expect-seconds S] [--expect-events N]

Exits 1 when the file is not the expected 44.1 kHz 16-bit stereo PCM, when its length is more than
one frame off --expect-seconds, or when fewer loud events than --expect-events were heard."""
import argparse
import struct
import sys
import wave


def crossing_rate(samples, start, length, rate):
    """Sign changes per second of the left channel over [start, start + length) frames, halved: about the dominant frequency."""
    left = samples[start * 2:(start + length) * 2:2]
    changes = sum(1 for a, b in zip(left, left[1:]) if (a < 0) != (b < 0))
    return changes / 2 / max(1, len(left)) * rate


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("path")
    ap.add_argument("--threshold", type=float, default=0.05)
    ap.add_argument("--expect-seconds", type=float)
    ap.add_argument("--expect-events", type=int)
    args = ap.parse_args()

    with wave.open(args.path, "rb") as w:
        rate, channels, width, frames = w.getframerate(), w.getnchannels(), w.getsampwidth(), w.getnframes()
        data = w.readframes(frames)
    if (rate, channels, width) != (44100, 2, 2):
        print(f"wav: unexpected format {rate} Hz, {channels} channels, {width * 8} bits")
        return 1

    samples = struct.unpack(f"<{len(data) // 2}h", data)
    seconds = frames / rate
    window = rate // 20
    peaks = []
    for start in range(0, frames, window):
        chunk = samples[start * 2:(start + window) * 2]
        peaks.append(max((abs(s) for s in chunk), default=0) / 32767)
    total_peak = max(peaks, default=0.0)
    rms = (sum(s * s for s in samples) / max(1, len(samples))) ** 0.5 / 32767

    events, inside = [], False
    for i, p in enumerate(peaks):
        if p >= args.threshold and not inside:
            events.append([i * 0.05, p])
        elif p >= args.threshold:
            events[-1][1] = max(events[-1][1], p)
        inside = p >= args.threshold

    print(f"wav: {seconds:.3f} s, {frames} frames, peak {total_peak:.3f}, rms {rms:.4f}")
    print(f"wav: {len(events)} loud moments (peak >= {args.threshold}):")
    for at, p in events:
        first = int(round(at / 0.05))
        last = first
        while last + 1 < len(peaks) and peaks[last + 1] >= args.threshold / 10:
            last += 1
        rings = (last - first + 1) * 0.05
        crossings = crossing_rate(samples, int(at * rate), rate // 10, rate)
        print(f"  {at:7.2f} s  peak {p:.3f}  crossings {crossings:6.0f} Hz  rings {rings:5.2f} s")

    ok = True
    if args.expect_seconds is not None and abs(seconds - args.expect_seconds) > 1 / 60:
        print(f"wav: expected {args.expect_seconds} s")
        ok = False
    if args.expect_events is not None and len(events) < args.expect_events:
        print(f"wav: expected at least {args.expect_events} loud moments")
        ok = False
    return 0 if ok else 1


if __name__ == "__main__":
    sys.exit(main())
