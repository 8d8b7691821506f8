# Puts the sword assembly scene before level 9 in a copy of the content (for the README picture).
import json, sys
root = sys.argv[1]
# A catalogue that has the scene in its order already is left as it is.
b = json.load(open(f"{root}/build.json"))
if "scenes/SwordAssembly.scene.json" not in b["scenes"]:
    b["scenes"].append("scenes/SwordAssembly.scene.json"); json.dump(b, open(f"{root}/build.json", "w"), indent=2)
c = json.load(open(f"{root}/records/EzSceneData.record.json"))
for k in ("sceneNames", "levelNames"):
    if "SwordAssembly" not in c[k]:
        c[k].insert(c[k].index("Level9"), "SwordAssembly")
json.dump(c, open(f"{root}/records/EzSceneData.record.json", "w"), indent=2)
