"""Writes the undead clips (content/Skeletons/Clips/*/Zombie.json). Poses are keyed relative to the rest pose."""
import json

def rot(*keys):
    return {"rotate": [{"time": t, "angle": a, "curve": "ease"} for t, a in keys]}

def tr(*keys):
    return {"translate": [{"time": t, "x": x, "y": y, "curve": "ease"} for t, x, y in keys]}

def sc(*keys):
    return {"scale": [{"time": t, "x": x, "y": y, "curve": "ease"} for t, x, y in keys]}

def merge(*parts):
    out = {}
    for p in parts:
        for bone, tl in p.items():
            out.setdefault(bone, {}).update(tl)
    return out

def const(pose, d):
    """A still pose held from 0 to d."""
    return {b: rot((0, a), (d, a)) for b, a in pose.items()}

# The crawl: hip near the ground, body tipped forward flat, legs trailing, head raised.
CRAWL = {"hip": -80, "torso": 0, "head": 62, "neck": 10, "thigh_front": 8, "thigh_back": 14,
         "shin_front": -20, "shin_back": -12, "upperarm_front": 100, "forearm_front": -20,
         "upperarm_back": 110, "forearm_back": -30, "foot_front": 20, "foot_back": 20}
CRAWL_HIP = (0.0, -0.6)

# The shamble: hunched, head lolling, arms reaching out.
HUNCH = {"torso": -18, "head": -22, "upperarm_front": 82, "forearm_front": -8, "upperarm_back": 70,
         "forearm_back": -4, "thigh_front": 6, "thigh_back": -4, "shin_front": -10, "shin_back": -8}

def stand():
    d = 2.4
    b = const({k: v for k, v in HUNCH.items() if k not in ("torso", "head", "upperarm_front", "upperarm_back")}, d)
    b = {**b, "torso": rot((0, -18), (1.2, -23), (d, -18)), "head": rot((0, -22), (0.9, -30), (1.7, -16), (d, -22)),
         "upperarm_front": rot((0, 60), (1.2, 68), (d, 60)), "upperarm_back": rot((0, 48), (1.3, 40), (d, 48)),
         "hip": tr((0, 0, -0.04), (1.2, 0, -0.06), (d, 0, -0.04))}
    return {"duration": d, "bones": b}

def walk():
    d = 1.4
    h = d / 2
    b = {
        # the front leg steps, the back one drags with a stiff knee
        "thigh_front": rot((0, 26), (h, -18), (d, 26)),
        "shin_front": rot((0, -6), (h * 0.5, -40), (h, -12), (d, -6)),
        "thigh_back": rot((0, -16), (h, 12), (d, -16)),
        "shin_back": rot((0, -10), (h, -4), (d, -10)),
        "foot_back": rot((0, -30), (h, -10), (d, -30)),
        "torso": rot((0, -20), (h * 0.5, -26), (h, -18), (h * 1.5, -25), (d, -20)),
        "head": rot((0, -25), (h, -12), (d, -25)),
        "upperarm_front": rot((0, 84), (h, 76), (d, 84)),
        "forearm_front": rot((0, -6), (h, -14), (d, -6)),
        "upperarm_back": rot((0, 68), (h, 78), (d, 68)),
        "forearm_back": rot((0, -2), (h, -10), (d, -2)),
        "hip": tr((0, 0, -0.05), (h * 0.5, 0, -0.01), (h, 0, -0.06), (h * 1.5, 0, -0.02), (d, 0, -0.05)),
    }
    return {"duration": d, "bones": b, "events": [{"time": 0.05, "name": "Sound", "string": "FootstepGrass", "float": 0.3}]}

def attack1():
    d = 0.75
    b = merge(const({k: v for k, v in HUNCH.items() if k.startswith(("thigh", "shin"))}, d), {
        "torso": rot((0, -18), (0.25, 0), (0.38, -32), (d, -18)),
        "head": rot((0, -20), (0.38, -35), (d, -20)),
        "upperarm_front": rot((0, 80), (0.25, 165), (0.38, 60), (d, 80)),
        "forearm_front": rot((0, -8), (0.25, -30), (0.38, -5), (d, -8)),
        "upperarm_back": rot((0, 70), (0.25, 150), (0.4, 50), (d, 70)),
        "forearm_back": rot((0, -4), (0.25, -30), (0.4, 0), (d, -4)),
    })
    return {"duration": d, "bones": b, "events": [{"time": 0.38, "name": "Hit"}, {"time": 0.3, "name": "Sound", "string": "ZombieAttack", "float": 0.6}]}

def throw():
    d = 0.95
    b = merge(const({k: v for k, v in HUNCH.items() if k.startswith(("thigh", "shin"))}, d), {
        "torso": rot((0, -18), (0.4, 10), (0.55, -30), (d, -18)),
        "upperarm_front": rot((0, 80), (0.4, 200), (0.55, 110), (0.7, 40), (d, 80)),
        "forearm_front": rot((0, -8), (0.4, 40), (0.55, -10), (d, -8)),
        "upperarm_back": rot((0, 70), (0.4, 40), (0.6, 90), (d, 70)),
        "head": rot((0, -20), (0.5, -5), (d, -20)),
    })
    return {"duration": d, "bones": b, "events": [{"time": 0.52, "name": "Hit"}, {"time": 0.45, "name": "Sound", "string": "ZombieThrow", "float": 0.7}]}

def pounce():
    d = 1.1
    b = {
        "hip": tr((0, 0, 0), (0.25, 0, -0.3), (0.45, 0, 0.35), (0.65, 0, -0.2), (d, 0, -0.04)),
        "torso": rot((0, -18), (0.25, -35), (0.45, -70), (0.65, -40), (d, -18)),
        "thigh_front": rot((0, 6), (0.25, 70), (0.45, -10), (0.65, 60), (d, 6)),
        "shin_front": rot((0, -10), (0.25, -110), (0.45, -20), (0.65, -90), (d, -10)),
        "thigh_back": rot((0, -4), (0.25, 60), (0.45, -45), (0.65, 40), (d, -4)),
        "shin_back": rot((0, -8), (0.25, -100), (0.45, -30), (0.65, -80), (d, -8)),
        "upperarm_front": rot((0, 80), (0.25, 40), (0.45, 160), (0.65, 110), (d, 80)),
        "upperarm_back": rot((0, 70), (0.25, 30), (0.45, 150), (0.65, 100), (d, 70)),
        "forearm_front": rot((0, -8), (0.45, -5), (d, -8)),
        "head": rot((0, -20), (0.45, 30), (d, -20)),
    }
    return {"duration": d, "bones": b, "events": [{"time": 0.5, "name": "Hit"}, {"time": 0.2, "name": "Sound", "string": "ZombieAttack", "float": 1.0}]}

def rise():
    d = 1.5
    b = {
        # squashed into the ground at first and climbing out: the whole figure grows up from its feet
        "root": sc((0, 1, 0.08), (0.35, 1, 0.3), (0.9, 1, 0.85), (1.2, 1, 1.0), (d, 1, 1.0)),
        "torso": rot((0, -40), (0.6, -10), (1.0, 8), (d, -18)),
        "head": rot((0, 40), (0.6, 25), (1.0, -10), (d, -22)),
        "upperarm_front": rot((0, 190), (0.35, 175), (0.7, 150), (1.1, 100), (d, 82)),
        "forearm_front": rot((0, -20), (0.5, 10), (d, -8)),
        "upperarm_back": rot((0, 175), (0.45, 185), (0.8, 130), (1.2, 85), (d, 70)),
        "forearm_back": rot((0, 0), (0.6, -20), (d, -4)),
        "thigh_front": rot((0, 60), (0.8, 40), (1.2, 6), (d, 6)),
        "shin_front": rot((0, -100), (0.8, -70), (1.2, -10), (d, -10)),
        "thigh_back": rot((0, 40), (0.9, 20), (d, -4)),
        "shin_back": rot((0, -90), (0.9, -40), (d, -8)),
    }
    return {"duration": d, "bones": b, "events": [{"time": 0.1, "name": "Sound", "string": "ZombieGroan", "float": 0.8}]}

def crawl_pose(d, hip=CRAWL_HIP, extra=None):
    b = const(CRAWL, d)
    b["hip"] = {**rot((0, CRAWL["hip"]), (d, CRAWL["hip"])), **tr((0, *hip), (d, *hip))}
    if extra:
        b.update(extra)
    return b

def into_crawl():
    d = 1.0
    b = {}
    for bone, a in CRAWL.items():
        start = HUNCH.get(bone, 0)
        b[bone] = rot((0, start), (0.45, (start + a) / 2 + (15 if bone == "torso" else 0)), (0.8, a), (d, a))
    b["hip"] = {**b["hip"], **tr((0, 0, 0), (0.45, 0, -0.35), (0.8, *CRAWL_HIP), (d, *CRAWL_HIP))}
    return {"duration": d, "bones": b, "events": [{"time": 0.2, "name": "Sound", "string": "ZombiePain", "float": 0.9}]}

def crawl():
    d = 1.2
    h = d / 2
    b = crawl_pose(d, extra={
        "upperarm_front": rot((0, 125), (h, 85), (d, 125)),
        "forearm_front": rot((0, -40), (h, -5), (d, -40)),
        "upperarm_back": rot((0, 85), (h, 125), (d, 85)),
        "forearm_back": rot((0, -5), (h, -40), (d, -5)),
        "thigh_front": rot((0, 4), (h, 16), (d, 4)),
        "thigh_back": rot((0, 16), (h, 4), (d, 16)),
        "head": rot((0, 60), (h * 0.5, 66), (h, 58), (d, 60)),
    })
    b["hip"]["translate"] = [{"time": 0, "x": 0, "y": -0.6, "curve": "ease"}, {"time": h, "x": 0, "y": -0.57, "curve": "ease"},
                             {"time": d, "x": 0, "y": -0.6, "curve": "ease"}]
    return {"duration": d, "bones": b}

def crawl_idle():
    d = 2.0
    return {"duration": d, "bones": crawl_pose(d, extra={"head": rot((0, 60), (1.0, 70), (d, 60))})}

def crawl_attack(variant):
    d = 0.7
    arm = "upperarm_front" if variant == 1 else "upperarm_back"
    b = crawl_pose(d, extra={
        arm: rot((0, CRAWL[arm]), (0.25, 170), (0.38, 70), (d, CRAWL[arm])),
        "head": rot((0, 60), (0.3, 75), (0.4, 40), (d, 60)),
        "torso": rot((0, 0), (0.25, 15), (0.4, -5), (d, 0)),
    })
    return {"duration": d, "bones": b, "events": [{"time": 0.38, "name": "Hit"}]}

def crawl_death():
    d = 1.1
    b = crawl_pose(d, extra={
        "head": rot((0, 60), (0.4, 75), (0.8, 0), (d, 0)),
        "upperarm_front": rot((0, 100), (0.8, 175), (d, 175)),
        "upperarm_back": rot((0, 110), (0.8, 170), (d, 170)),
    })
    b["hip"] = {**rot((0, -80), (0.8, -90), (d, -90)), **tr((0, *CRAWL_HIP), (0.8, 0, -0.72), (d, 0, -0.72))}
    return {"duration": d, "bones": b, "events": [{"time": 0.1, "name": "Sound", "string": "ZombieDeath", "float": 1.0}]}

def crawl_hit():
    d = 0.3
    return {"duration": d, "bones": {"head": rot((0, 60), (0.08, 80), (d, 60)),
                                     "forearm_front": rot((0, -20), (0.1, -45), (d, -20))}}

humanoid = {"animations": {
    "Zombie-Stand": stand(), "Zombie-Walk": walk(), "Zombie-Attack1": attack1(), "Zombie-Attack2": throw(),
    "Zombie-Pounce": pounce(), "Zombie-Rise-Up": rise(), "Zombie-Deathinto-Crawl": into_crawl(),
    "Zombie-Crawl": crawl(), "Zombie-Crawl-Idle": crawl_idle(), "Zombie-Crawler-Attack1": crawl_attack(1),
    "Zombie-Crawler-Attack2": crawl_attack(2), "Zombie-Crawl-Death": crawl_death(), "Zombie-Crawl-Hit-1": crawl_hit(),
}}

def giant_summon():
    d = 1.6
    b = {
        "torso": rot((0, 0), (0.5, 12), (0.75, -25), (d, 0)),
        "upperarm_front": rot((0, 0), (0.5, 185), (0.75, 120), (d, 0)),
        "upperarm_back": rot((0, 0), (0.5, 175), (0.8, 110), (d, 0)),
        "forearm_front": rot((0, 0), (0.5, -20), (d, 0)),
        "head": rot((0, 0), (0.5, 25), (0.8, -15), (d, 0)),
        "hip": tr((0, 0, 0), (0.5, 0, 0.05), (0.8, 0, -0.15), (d, 0, 0)),
    }
    return {"duration": d, "bones": b, "events": [{"time": 0.8, "name": "Hit"}, {"time": 0.3, "name": "Sound", "string": "ZombieGroan", "float": 1.0}]}

giant = {"animations": {"Giant-Summon": giant_summon()}}

for path, data in (("content/Skeletons/Clips/Humanoid/Zombie.json", humanoid), ("content/Skeletons/Clips/Giant/Zombie.json", giant)):
    with open(path, "w") as f:
        json.dump(data, f, indent=1)
        f.write("\n")
