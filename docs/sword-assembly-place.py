# Puts the sword assembly scene before level 9 in a copy of the content (for the README picture).
import json, sys
root = sys.argv[1]
b = json.load(open(f"{root}/build.json")); b["scenes"].append("scenes/SwordAssembly.scene.json"); json.dump(b, open(f"{root}/build.json", "w"), indent=2)
c = json.load(open(f"{root}/records/EzSceneData.record.json"))
for k in ("sceneNames", "levelNames"):
    c[k].insert(c[k].index("Level9"), "SwordAssembly")
json.dump(c, open(f"{root}/records/EzSceneData.record.json", "w"), indent=2)
