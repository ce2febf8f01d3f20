-- Shares through the desktop stand-in of the share sheet and opens the settings place, then makes
-- the same script error a few times, so that a person or a test can see what the desktop does
-- with each: a screenshot of the data folder opens in the desktop's viewer, a file outside the
-- data folder is refused with a notice at the top of the window, the settings open the data
-- folder, and the repeated error leaves one crash report. Every step logs a "standin: ..." line.
-- Started by the scene's DemoScriptHost.

local SHOT = "share_demo.png"

local function log(fmt, ...) print("standin: " .. string.format(fmt, ...)) end

local function frames(n)
  for _ = 1, n do coroutine.yield() end
end

-- Shares `path` and waits for the answer; true or false, or "none" when nothing answers.
local function share(path, waitFrames)
  local answer
  PhoneUtility.ShareImageWithSystem(path, "Ashgrove", function(_, ok) answer = ok end)
  for _ = 1, waitFrames do
    if answer ~= nil then return answer end
    coroutine.yield()
  end
  return answer == nil and "none" or answer
end

local function the_same_error()
  error("share demo: the same error again")
end

function main()
  local ok, runner = LuaBridgeBase.Bind(LuaBridgeType.Base, host, {}, {})
  runner:StartCoroutine(function()
    frames(3)
    local saved
    PhoneUtility.ScreenShot("", SHOT, function(_, ok) saved = ok end)
    while saved == nil do coroutine.yield() end
    local data = Application.persistentDataPath
    log("shared inside %s", tostring(share(data .. "/" .. SHOT, 10)))

    -- Beside the data folder, reached through "..": refused.
    log("shared outside %s", tostring(share(data .. "/../outside.png", 10)))
    frames(2) -- the notice is drawn
    log("notice shown")
    frames(90)

    PhoneUtility.ToSelfSetting()
    log("settings opened")

    for i = 1, 5 do
      runner:StartCoroutine(function()
        coroutine.yield()
        the_same_error()
      end)
    end
    frames(5)
    log("done")
    Application.Quit()
  end)
end
