"""Reports on a WAV written by the game's --audio-wav: format, duration, overall peak and RMS, and
the loud moments (50 ms windows whose peak stands above a threshold, merged into events).

    python3 .ci/wav_report.py FILE [--threshold 0.05] [--expect-seconds S] [--expect-events N]

Exits 1 when the file is not the expected 44.1 kHz 16-bit stereo PCM, when its length is more than
one frame off --expect-seconds, or when fewer loud events than --expect-events were heard."""
import argparse
import struct
import sys
import wave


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
        print(f"  {at:7.2f} s  peak {p:.3f}")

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
