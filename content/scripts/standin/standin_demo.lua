-- Walks through the desktop stand-ins of the device plugin and the publisher SDK, one at a time,
-- so that a person or a test driving the pointer can try each in the window: the system dialog,
-- the clipboard, the privacy center's ad switch and a reward video. Every step logs a
-- "standin: ..." line; the ones a pointer needs say where to click, in window pixels measured from
-- the bottom-left corner. Started by the scene's DemoScriptHost, which sets `host` to the UI root.

COPIED_TEXT = "Ashgrove stand-in clipboard 7f3e"

local AD_ENTRY = "广告反馈与设置"

local function log(fmt, ...) print("standin: " .. string.format(fmt, ...)) end

-- The middle of a UI object's rectangle (its pivot may sit on an edge).
local function at(tr)
  local corners = tr:GetWorldCorners()
  local low = RectTransformUtility.WorldToScreenPoint(nil, corners[1])
  local high = RectTransformUtility.WorldToScreenPoint(nil, corners[3])
  return math.floor((low.x + high.x) / 2 + 0.5), math.floor((low.y + high.y) / 2 + 0.5)
end

local function frames(n)
  for _ = 1, n do coroutine.yield() end
end

-- Depth first below `tr`: the first active object for which `test` gives something.
local function search(tr, test)
  if not tr.gameObject.activeInHierarchy then return nil end
  local hit = test(tr)
  if hit ~= nil then return hit end
  for i = 0, tr.childCount - 1 do
    hit = search(tr:GetChild(i), test)
    if hit ~= nil then return hit end
  end
  return nil
end

local function wait_for(find)
  while true do
    local hit = find()
    if hit ~= nil then return hit end
    coroutine.yield()
  end
end

local function alert()
  local answer
  PhoneUtility.AlertDialog("Stand-in", "The system dialog, drawn in the window.", "Yes", "No",
    function() answer = "yes" end, function() answer = "no" end)
  local yes = wait_for(function()
    local dialog = GameObject.Find("AlertDialog")
    return dialog and dialog.transform:Find("Dim/Box/Yes")
  end)
  frames(2) -- laid out
  log("alert yes at %d,%d", at(yes))
  wait_for(function() return answer end)
  log(answer)
end

local function copy()
  PhoneUtility.CopyToSystem(COPIED_TEXT)
  log("copied %s", COPIED_TEXT)
end

-- Opens the privacy center, logs where its ad entry is whenever that changes (the list scrolls),
-- until the entry opens the ad page; then logs the switch and each change of it.
local function privacy(canvas)
  local template = Resources.Load("privacy/PrivacyCenter")
  if template == nil then
    log("no privacy center layout in the built-in content")
    return
  end
  local center = Object.Instantiate(template, canvas)
  center:SendMessage("OpenSetting")

  local toggle
  local seen, last
  while toggle == nil do
    coroutine.yield()
    toggle = search(center.transform, function(tr) return tr:GetComponent(Toggle) end)
    local entry = search(center.transform, function(tr)
      local text = tr:GetComponent(Text)
      if text ~= nil and text.text == AD_ENTRY then return tr.parent end
    end)
    if toggle == nil and entry ~= nil then
      -- Only a place held for two frames: the list is laid out a frame late and coasts after a drag.
      local x, y = at(entry)
      local here = x .. "," .. y
      if here == seen and here ~= last then
        last = here
        log("ad entry at %s", here)
      end
      seen = here
    end
  end

  frames(2)
  local x, y = at(toggle.transform)
  local state = toggle.isOn and "on" or "off"
  log("ad toggle at %d,%d %s", x, y, state)
  wait_for(function()
    local now = toggle.isOn and "on" or "off"
    if now ~= state then return now end
  end)
  log("ad toggle %s", toggle.isOn and "on" or "off")
end

-- Loads a reward video and shows it; logs its end and the reward as the ad reports them, and
-- the moment the video is closed.
local function reward()
  local holder = GameObject("StandInReward")
  local ad = holder:AddComponent(RewardAd)
  ad.onAdFailedToLoad = function(code, message) log("reward video failed to load: %s %s", tostring(code), tostring(message)) end
  ad.onAdComplete = function() log("reward video complete") end
  ad.onAdClose = function(earned) log(earned and "reward earned" or "reward missed") end
  wait_for(function() return ad:IsLoaded() or nil end)
  log("reward video loaded")
  ad:Watch()
  local close = wait_for(function()
    local video = GameObject.Find("RewardVideo")
    return video and video.transform:Find("Screen/Close")
  end)
  frames(2)
  log("reward close at %d,%d", at(close))
  wait_for(function() return GameObject.Find("RewardVideo") == nil or nil end)
  frames(2) -- what the ad reports on closing
  log("reward video closed")
end

NEEDS_ANDROID = "This demo tries the Android stand-ins:\nthe system dialog, the clipboard, the privacy center and a reward video.\n\n" ..
  "They need the simulated device. Start it with\n--platform android --scene StandInDemo"

-- Without the simulated device the stand-ins are not installed: say so on screen and wait.
local function explain(canvas)
  local go = GameObject("NeedsAndroid")
  go:AddComponent(RectTransform)
  go.transform:SetParent(canvas, false)
  local rt = go.transform
  rt.anchorMin = Vector2(0, 0)
  rt.anchorMax = Vector2(1, 1)
  rt.sizeDelta = Vector2(-120, -120)
  local text = go:AddComponent(Text)
  text.fontSize = 30
  text.alignment = TextAnchor.MiddleCenter
  text.color = Color(1, 1, 1, 1)
  text.text = NEEDS_ANDROID
  log("needs --platform android")
end

function main()
  local canvas = host.transform:Find("Canvas")
  if Application.platform ~= RuntimePlatform.Android then
    explain(canvas)
    return
  end
  local ok, runner = LuaBridgeBase.Bind(LuaBridgeType.Base, host, {}, {})
  runner:StartCoroutine(function()
    frames(3)
    alert()
    copy()
    privacy(canvas)
    reward()
    log("done")
    Application.Quit()
  end)
end
