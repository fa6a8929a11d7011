#!/usr/bin/env python3
"""Writes this fixture: a data folder made by an older build of the server, and what that build
answered for it. Usage: make.py SERVER_DLL OUT_DIR (SERVER_DLL built from the older commit)."""
import json, os, shutil, socket, subprocess, sys, time, urllib.parse, urllib.request

dll, out = sys.argv[1], sys.argv[2]
data = os.path.join(out, "data")
shutil.rmtree(data, ignore_errors=True)
with socket.socket() as s:
    s.bind(("127.0.0.1", 0)); port = s.getsockname()[1]
base = f"http://127.0.0.1:{port}/"
proc = subprocess.Popen(["dotnet", dll, "--urls", base, "--data", data], stdout=subprocess.DEVNULL)

def post(path, **fields):
    body = urllib.parse.urlencode(list(fields.items()) + [("Platform", "GooglePlay")]).encode()
    with urllib.request.urlopen(base + path, body, timeout=10) as r:
        return json.loads(r.read())

for _ in range(100):
    try: post("maintenance"); break
    except OSError: time.sleep(0.2)

started = time.time()
accounts = {}
for uid, nick in [("oldplayer.one", "Elder1"), ("oldplayer-two", "Elder2")]:
    assert post("regist", User_ID=uid, NickName=nick)["returncode"] == 0
    post("login", User_ID=uid)  # a session the next login replaces
    key = post("login", User_ID=uid)["json"]["session_key"]
    call = lambda path, **f: post(path, User_ID=uid, **f, session_key=key)
    assert call("tutorialindex", Index="7")["returncode"] == 0
    teams = call("getfamiliarteam")["json"]
    teams["TeamInfo"][1]["list"] = [2, 0, 0]
    assert call("familiarteam", json=json.dumps(teams))["returncode"] == 0
    stages = {"LastClearChapter": 1, "LastClearStage": 1, "OngoingChapter": 1, "Stage_State": [
        {"Chapter_No": 1, "Stage_No": 1, "Stage_State": 2, "Stage_Name": "1-1"},
        {"Chapter_No": 1, "Stage_No": 2, "Stage_State": 1, "Stage_Name": "1-2"}]}
    assert call("clearstage", json=json.dumps(stages))["returncode"] == 0
    events = {"LastClearChapter": 1, "Stage_State": [{"Chapter_No": 1, "Stage_No": 1, "Stage_State": 1, "Stage_Name": "e1"}]}
    assert call("clearevent", json=json.dumps(events))["returncode"] == 0
    assert call("changeenergy", Energy="-4")["returncode"] == 0
    claim = {"player_level": 1, "player_exp": 22, "gold": 0, "equips": [], "items": []}
    assert call("stagereward", Data=json.dumps(claim), Chapter_No="1", Stage_No="1")["returncode"] == 0
    prisoners = call("getallprisoners")["json"]
    bread = {"ItemID": 119, "amount": 2}
    assert call("prisoner", Data=json.dumps({"familiarID": prisoners[0]["familiar_id"]}), Bread=json.dumps(bread))["returncode"] == 0
    assert call("setisequipped", Data=json.dumps({"list": [{"Index": 1, "ItemID": 30001, "isEquipped": True}]}))["returncode"] == 0
    accounts[uid] = {name: call(name)["json"] for name in [
        "getallfamiliars", "getallitems", "getallequipments", "getallprisoners", "getclearstage",
        "getclearevent", "getfamiliarteam", "getallposts", "gettradehistory"]}
    accounts[uid]["tutorial_step"] = post("login", User_ID=uid)["json"]["tutorial_step"]

proc.terminate(); proc.wait(30)
with open(os.path.join(out, "expected.json"), "w") as f:
    json.dump({"made_utc": time.strftime("%Y-%m-%dT%H:%M:%SZ", time.gmtime(started)), "accounts": accounts}, f, indent=1, sort_keys=True)
