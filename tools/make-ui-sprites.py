#!/usr/bin/env python3
"""Draws the result-screen faces "Success" and "Lose" and the enemy marker "Arrow" into Resources/Atlas/UI (needs Pillow)."""
import math
import os
import sys

from PIL import Image, ImageDraw, ImageFilter

SIZE = 384
SS = 4  # supersampling factor
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Kinet.Game", "Resources", "Atlas", "UI")


def canvas():
    n = SIZE * SS
    return Image.new("RGBA", (n, n), (0, 0, 0, 0)), n


def s(v):
    return int(v * SS)


def ellipse(d, cx, cy, rx, ry, **kw):
    d.ellipse([s(cx - rx), s(cy - ry), s(cx + rx), s(cy + ry)], **kw)


def shadowed_disc(img, n, fill, rim):
    shadow = Image.new("RGBA", img.size, (0, 0, 0, 0))
    sd = ImageDraw.Draw(shadow)
    ellipse(sd, 194, 206, 172, 172, fill=(0, 0, 0, 90))
    shadow = shadow.filter(ImageFilter.GaussianBlur(s(8)))
    img.alpha_composite(shadow)
    d = ImageDraw.Draw(img)
    ellipse(d, 192, 192, 170, 170, fill=rim)
    ellipse(d, 192, 192, 156, 156, fill=fill)
    # soft highlight on the upper left
    hl = Image.new("RGBA", img.size, (0, 0, 0, 0))
    hd = ImageDraw.Draw(hl)
    ellipse(hd, 150, 120, 80, 50, fill=(255, 255, 255, 70))
    hl = hl.filter(ImageFilter.GaussianBlur(s(10)))
    img.alpha_composite(hl)
    return ImageDraw.Draw(img)


def star(d, cx, cy, r, fill):
    pts = []
    for i in range(10):
        a = -math.pi / 2 + i * math.pi / 5
        rr = r if i % 2 == 0 else r * 0.45
        pts.append((s(cx + rr * math.cos(a)), s(cy + rr * math.sin(a))))
    d.polygon(pts, fill=fill)


def success():
    img, n = canvas()
    d = shadowed_disc(img, n, (255, 206, 48, 255), (232, 140, 20, 255))
    ink = (92, 44, 12, 255)
    # happy closed eyes
    for cx in (130, 254):
        d.arc([s(cx - 34), s(128), s(cx + 34), s(196)], 200, 340, fill=ink, width=s(13))
    # cheeks
    for cx in (96, 288):
        ellipse(d, cx, 214, 26, 16, fill=(255, 120, 90, 150))
    # open smile with tongue
    d.chord([s(100), s(168), s(284), s(328)], 0, 180, fill=ink)
    d.chord([s(146), s(262), s(238), s(330)], 180, 360, fill=(240, 96, 96, 255))
    d.rectangle([s(116), s(246), s(268), s(250)], fill=(0, 0, 0, 0))
    d.chord([s(100), s(168), s(284), s(328)], 0, 180, outline=ink, width=s(6))
    d.pieslice([s(122), s(236), s(262), s(262)], 0, 180, fill=(255, 255, 255, 255))
    # sparkles
    star(d, 330, 60, 34, (255, 255, 255, 255))
    star(d, 52, 86, 22, (255, 250, 210, 255))
    star(d, 340, 300, 18, (255, 250, 210, 255))
    return img


def lose():
    img, n = canvas()
    d = shadowed_disc(img, n, (132, 170, 222, 255), (70, 98, 160, 255))
    ink = (30, 40, 72, 255)
    # worried brows
    d.line([s(92), s(118), s(160), s(100)], fill=ink, width=s(12))
    d.line([s(224), s(100), s(292), s(118)], fill=ink, width=s(12))
    # eyes
    for cx in (130, 254):
        ellipse(d, cx, 160, 22, 28, fill=ink)
        ellipse(d, cx - 7, 150, 7, 9, fill=(255, 255, 255, 230))
    # frown
    d.arc([s(116), s(250), s(268), s(360)], 200, 340, fill=ink, width=s(14))
    # tear
    tear = [(s(262), s(196))]
    for i in range(0, 181, 10):
        a = math.radians(i)
        tear.append((s(262 + 20 * math.cos(a)), s(236 + 20 * math.sin(a))))
    d.polygon(tear, fill=(90, 200, 255, 255))
    ellipse(d, 256, 232, 6, 8, fill=(255, 255, 255, 200))
    return img


def arrow():
    """An arrowhead pointing up, for the markers of enemies off the screen."""
    n = 128 * SS
    img = Image.new("RGBA", (n, n), (0, 0, 0, 0))
    d = ImageDraw.Draw(img)
    tip = [(s(64), s(10)), (s(118), s(104)), (s(64), s(80)), (s(10), s(104))]
    shadow = Image.new("RGBA", img.size, (0, 0, 0, 0))
    ImageDraw.Draw(shadow).polygon([(x, y + s(6)) for x, y in tip], fill=(0, 0, 0, 110))
    img.alpha_composite(shadow.filter(ImageFilter.GaussianBlur(s(4))))
    d.polygon(tip, fill=(255, 255, 255, 255))
    inner = [(s(64), s(26)), (s(102), s(94)), (s(64), s(72)), (s(26), s(94))]
    d.polygon(inner, fill=(240, 70, 60, 255))
    return img


def save(img, name, size=SIZE):
    out = img.resize((size, size), Image.LANCZOS)
    os.makedirs(OUT, exist_ok=True)
    path = os.path.join(OUT, name + ".png")
    out.save(path, optimize=True)
    print("wrote", os.path.normpath(path))


if __name__ == "__main__":
    save(success(), "Success")
    save(lose(), "Lose")
    save(arrow(), "Arrow", 128)
    sys.exit(0)
