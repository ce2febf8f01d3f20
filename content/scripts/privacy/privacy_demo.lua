-- The privacy center on its own: makes the layout under the scene's canvas and opens the
-- settings page. Started by the scene's DemoScriptHost, which sets `host` to the scene's UI root.
-- So that a person or a test driving the pointer can find the way, it logs "privacy: ..." lines:
-- the system's language and region, where the entries of the two personal-information pages and
-- the pages' controls are, the rows of the query page and the parts of an open alert window.
-- Places are rectangles "x0,y0 x1,y1" in window pixels from the bottom-left corner, logged once
-- they have held for two frames (a list is laid out a frame late and coasts after a drag).

local ENTRIES = { "个人信息查询", "个人信息下载" }
local PAGES = { "PIPSettingPage", "PIPInfomationPage", "PIPDownLoadInfomationPage" }

local function log(fmt, ...) print("privacy: " .. string.format(fmt, ...)) end

local function rect(tr)
  local corners = tr:GetWorldCorners()
  local low = RectTransformUtility.WorldToScreenPoint(nil, corners[1])
  local high = RectTransformUtility.WorldToScreenPoint(nil, corners[3])
  local function px(v) return math.floor(v + 0.5) end
  return string.format("%d,%d %d,%d", px(low.x), px(low.y), px(high.x), px(high.y))
end

local function shown(tr) return tr ~= nil and tr.gameObject.activeInHierarchy end

local function label(tr, child)
  local t = tr:Find(child)
  return t and t:GetComponent(Text).text or ""
end

-- The active children of a transform, in order.
local function each_shown(tr)
  local i = -1
  return function()
    while true do
      i = i + 1
      if i >= tr.childCount then return nil end
      local child = tr:GetChild(i)
      if child.gameObject.activeSelf then return child end
    end
  end
end

-- The settings page's button whose name text is `name`, in any of its areas.
local function entry(settings, name)
  for area in each_shown(settings:Find("Scroll/Content")) do
    local buttons = area:Find("Btns")
    if buttons ~= nil then
      for button in each_shown(buttons) do
        if label(button, "name") == name then return button end
      end
    end
  end
  return nil
end

local function rows(info)
  local lines = {}
  for row in each_shown(info:Find("Scroll/Content")) do
    lines[#lines + 1] = string.format("row %s = %s", label(row, "title"), label(row, "info"))
  end
  return #lines > 0 and table.concat(lines, "\n") or nil
end

local function alert_parts(alert, canvas)
  local root = alert:Find("Root")
  local button = root:Find("Buttons/btn1")
  return table.concat({
    "alert canvas " .. rect(canvas),
    "alert window " .. rect(root),
    "alert title " .. rect(root:Find("Title")) .. " " .. label(root, "Title"),
    "alert view " .. rect(root:Find("ContentView")),
    "alert text " .. rect(root:Find("ContentView/Content")),
    "alert button " .. rect(button) .. " " .. label(button, "lb_des"),
  }, "\n")
end

-- Logs a text (line by line) once it has held for two frames and differs from what was logged
-- last under its key; nil forgets the key, so the next showing is logged again.
local held, logged = {}, {}
local function report(key, text)
  if text == nil then
    held[key], logged[key] = nil, nil
    return
  end
  if held[key] == text and logged[key] ~= text then
    logged[key] = text
    for line in string.gmatch(text, "[^\n]+") do log("%s", line) end
  end
  held[key] = text
end

local alert_open = false

local function watch(safe, canvas)
  local settings = safe:Find("PIPSettingPage")
  for _, name in ipairs(ENTRIES) do
    local button = shown(settings) and entry(settings, name) or nil
    report("entry " .. name, button and string.format("entry %s at %s", name, rect(button)) or nil)
  end
  for _, name in ipairs(PAGES) do
    local page = safe:Find(name)
    report("page " .. name, shown(page) and string.format("page %s back at %s", name, rect(page:Find("TitleBar/BtnBack"))) or nil)
  end
  local info = safe:Find("PIPInfomationPage")
  report("rows", shown(info) and rows(info) or nil)
  local down = safe:Find("PIPDownLoadInfomationPage")
  report("download", shown(down) and ("download button at " .. rect(down:Find("Scroll/Content/Btn"))) or nil)
  local alert = safe:Find("PIPAlertWindow")
  report("alert", shown(alert) and alert_parts(alert, canvas) or nil)
  if alert_open and not shown(alert) then log("alert closed") end
  alert_open = shown(alert)
end

function main()
  local canvas = host.transform:Find("Canvas")
  local template = Resources.Load("privacy/PrivacyCenter")
  if template == nil then
    print("privacy_demo: no privacy center layout in the built-in content")
    return
  end
  log("system language %d", Application.systemLanguage)
  log("country %s language %s", PhoneUtility.Country(), PhoneUtility.Language())
  local center = Object.Instantiate(template, canvas)
  -- The component's members reach scripts once it is registered; a message needs no registration.
  center:SendMessage("OpenSetting")
  local safe = center.transform:Find("SafeArea")
  local ok, runner = LuaBridgeBase.Bind(LuaBridgeType.Base, host, {}, {})
  runner:StartCoroutine(function()
    while true do
      watch(safe, canvas)
      coroutine.yield()
    end
  end)
end
