#!/usr/bin/env python3
"""Writes the AVI fixtures of the video reader tests.

The encoded clips come from Debian's ffmpeg (a real encoder, not our own writer); the committed files
are what the tests read, so the tests never need ffmpeg. ffmpeg writes OpenDML indexes only past 1 GiB,
so the OpenDML fixture is ffmpeg's small clip rewritten here with an indx super index over an ix00
chunk and no idx1. The broken files are cut or patched copies of the good ones.

    python3 make_fixtures.py     (needs ffmpeg on the PATH)
"""
import os
import struct
import subprocess

HERE = os.path.dirname(os.path.abspath(__file__))

# 12 frames at 10 fps, 32 x 24: six red frames, then six blue ones.
RED = "0xDC1E1E"
BLUE = "0x1E1EDC"


def ffmpeg(*args):
    subprocess.run(["ffmpeg", "-hide_banner", "-loglevel", "error", "-y", *args], check=True)


def two_colours(extra_inputs, out, extra_args):
    ffmpeg(
        "-f", "lavfi", "-i", f"color=c={RED}:s=32x24:r=10:d=0.6",
        "-f", "lavfi", "-i", f"color=c={BLUE}:s=32x24:r=10:d=0.6",
        *extra_inputs,
        "-filter_complex", "[0:v][1:v]concat=n=2:v=1:a=0,format=yuvj420p[v]",
        "-map", "[v]", *extra_args,
        "-c:v", "mjpeg", "-q:v", "3", "-bitexact", os.path.join(HERE, out))


def chunks(data, start, end):
    """(id, offset of the chunk header, size) of each chunk between start and end."""
    out = []
    pos = start
    while pos + 8 <= end:
        cid = data[pos:pos + 4]
        size = struct.unpack_from("<I", data, pos + 4)[0]
        out.append((cid, pos, size))
        pos += 8 + size + (size & 1)
    return out


def find_list(data, start, end, kind):
    for cid, pos, size in chunks(data, start, end):
        if cid == b"LIST" and data[pos + 8:pos + 12] == kind:
            return pos, size
    raise ValueError(kind)


def rewrite_opendml(src, out):
    """The same frames, indexed the OpenDML way: indx in the video stream list, ix00 after the frames."""
    data = bytearray(open(src, "rb").read())
    riff_end = 8 + struct.unpack_from("<I", data, 4)[0]
    hdrl, hdrl_size = find_list(data, 12, riff_end, b"hdrl")
    strl, strl_size = find_list(data, hdrl + 12, hdrl + 8 + hdrl_size, b"strl")
    movi, movi_size = find_list(data, 12, riff_end, b"movi")
    frames = [(pos, size) for cid, pos, size in chunks(data, movi + 12, movi + 8 + movi_size) if cid == b"00dc"]

    # The stream list's JUNK (space ffmpeg keeps for its own indx) becomes our indx, same size.
    junk = next((pos, size) for cid, pos, size in chunks(data, strl + 12, strl + 8 + strl_size) if cid == b"JUNK")
    base = movi  # entries count from here
    ix_entries = b"".join(struct.pack("<II", pos + 8 - base, size) for pos, size in frames)
    ix = struct.pack("<HBBI4sQI", 2, 0, 1, len(frames), b"00dc", base, 0) + ix_entries
    ix_chunk = b"ix00" + struct.pack("<I", len(ix)) + ix
    movi_end = movi + 8 + movi_size
    ix_offset = movi_end  # the ix00 chunk goes at the end of movi
    indx = struct.pack("<HBBI4sIII", 4, 0, 0, 1, b"00dc", 0, 0, 0) + struct.pack("<QII", ix_offset, len(ix_chunk), len(frames))
    pos, size = junk
    data[pos:pos + 8 + size] = b"indx" + struct.pack("<I", size) + indx + bytes(size - len(indx))

    body = data[:movi_end] + ix_chunk
    struct.pack_into("<I", body, movi + 4, movi_size + len(ix_chunk))
    struct.pack_into("<I", body, 4, len(body) - 8)  # no idx1 after it
    open(os.path.join(HERE, out), "wb").write(body)


def main():
    two_colours([], "mjpeg.avi", [])
    # 1.2 s of a 440 Hz tone at 8 kHz, mono: 9600 samples.
    two_colours(["-f", "lavfi", "-i", "sine=frequency=440:sample_rate=8000:duration=1.2"], "mjpeg_pcm.avi",
                ["-map", "2:a", "-c:a", "pcm_s16le"])
    rewrite_opendml(os.path.join(HERE, "mjpeg.avi"), "mjpeg_opendml.avi")

    good = open(os.path.join(HERE, "mjpeg.avi"), "rb").read()
    # Cut in the middle of the idx1 index.
    idx1 = good.rindex(b"idx1")
    open(os.path.join(HERE, "broken_truncated_index.avi"), "wb").write(good[:idx1 + 8 + 40])
    # A stream that says it is another codec (the frames are still JPEG).
    wrong = bytearray(good)
    strf = wrong.index(b"strf")
    wrong[strf + 8 + 16:strf + 8 + 20] = b"XVID"
    strh = wrong.index(b"strh")
    wrong[strh + 12:strh + 16] = b"XVID"
    open(os.path.join(HERE, "broken_wrong_fourcc.avi"), "wb").write(wrong)
    # Headers that promise no frames at all.
    empty = bytearray(good)
    struct.pack_into("<I", empty, strh + 8 + 32, 0)
    open(os.path.join(HERE, "broken_zero_frames.avi"), "wb").write(empty)


if __name__ == "__main__":
    main()
