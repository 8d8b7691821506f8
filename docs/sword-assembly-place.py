# Puts the sword assembly scene in the level order, before level 11, in a copy of the content, so that
# `--levels 11-11` opens it (for the README picture; in the game it is a workshop on the way to level 11).
import json, sys
root = sys.argv[1]
b = json.load(open(f"{root}/build.json"))
if "scenes/SwordAssembly.scene.json" not in b["scenes"]:
    b["scenes"].append("scenes/SwordAssembly.scene.json")
json.dump(b, open(f"{root}/build.json", "w"), indent=2)
c = json.load(open(f"{root}/records/EzSceneData.record.json"))
c["betweenLevels"] = [e for e in c.get("betweenLevels", []) if e["scene"] != "SwordAssembly"]
c["levelNames"].insert(c["levelNames"].index("Level11"), "SwordAssembly")
json.dump(c, open(f"{root}/records/EzSceneData.record.json", "w"), indent=2)
