-- The account panel: who is signed in to the publisher's account; signing in as a guest, with a
-- phone or with another app's account, and out again; real-name verification through the
-- publisher's own flow, with what it answered. Each step logs a "game: account ..." line, and
-- the controls say where they are (window pixels from the bottom-left corner) for a person or a
-- test driving the pointer.

local ui = require("game.ui")
local lang = require("game.lang")

local M = {}

-- The publisher's login types.
local GUEST, THIRD_APP, PHONE = 1, 3, 4
local type_names = { [0] = "nobody", [1] = "guest", [3] = "third app", [4] = "phone", [5] = "apple" }
local type_keys = { [0] = "account_none", [1] = "account_guest", [3] = "account_third_app", [4] = "account_phone", [5] = "account_apple" }

-- What real-name verification last said: nil (not asked yet), "adult", "minor", "not_adult", "failed".
M.real_name = nil

local function log(fmt, ...) print("game: " .. string.format(fmt, ...)) end

-- The middle of a UI object's rectangle on screen.
local function at(tr)
    local corners = tr:GetWorldCorners()
    local low = RectTransformUtility.WorldToScreenPoint(nil, corners[1])
    local high = RectTransformUtility.WorldToScreenPoint(nil, corners[3])
    return math.floor((low.x + high.x) / 2 + 0.5), math.floor((low.y + high.y) / 2 + 0.5)
end

-- Runs fn once the canvas has laid out what was just made (two frames later).
local function after_layout(parent, fn)
    local go = ui.node(parent, "AfterLayout", {}).gameObject
    local n = 0
    ui.every_frame(go, function()
        n = n + 1
        if n == 2 then
            Object.Destroy(go)
            fn()
        end
    end)
end

-- Logs "game: <what> <name> at x,y" for each named child of `parent` once it is laid out.
function M.announce(parent, what, names)
    after_layout(parent, function()
        for _, name in ipairs(names) do
            local tr = parent:Find(name)
            if tr ~= nil then log("%s %s at %d,%d", what, name, at(tr)) end
        end
    end)
end

local function login_type()
    if SDKLogin == nil then return 0 end
    return SDKLogin.LoginType()
end

local function real_name_text()
    return lang.fmt("real_name_state", lang.get("real_name_" .. (M.real_name or "unknown")))
end

-- Real-name answers come to this table, method style, on the main thread.
local function listen_real_name(refresh)
    if SDKAccount == nil then return end
    SDKAccount.Init({
        on_real_name_verified_callback = function(_, ok, adult)
            M.real_name = not ok and "failed" or (adult and "adult" or "minor")
            log("account real name %s", M.real_name)
            refresh()
        end,
        -- The device check says whether the player is a verified adult; anything else reads "not an adult".
        on_device_real_name_verified_callback = function(_, ok, value)
            if ok and M.real_name == nil then M.real_name = value and "adult" or "not_adult" end
            log("account device check %s %s", tostring(ok), tostring(value))
            refresh()
        end,
    })
end

-- Fills the panel box the menu opened.
function M.fill(box)
    local t = box.transform
    local who = ui.text(t, "Who", { size = { 560, 44 }, pos = { 0, 150 } }, "", { raw = true, size = 28 })
    local name = ui.text(t, "RealName", { size = { 560, 40 }, pos = { 0, -100 } }, "", { raw = true, size = 24 })
    -- An answer may come after the panel was closed: its labels are gone then.
    local function refresh()
        pcall(function()
            who.text = lang.fmt("account_signed_in", lang.get(type_keys[login_type()] or "account_none"))
            name.text = real_name_text()
        end)
    end

    local function sign_in(kind)
        if SDKLogin == nil then return end
        SDKLogin.Login(kind, function(ok, value)
            if ok then log("account signed in as %s", type_names[value] or tostring(value))
            else log("account sign-in failed %d", value) end
            refresh()
        end)
    end

    local row = { { "Guest", "account_guest", "blue", GUEST, -200 }, { "Phone", "account_phone", "green", PHONE, 0 },
        { "ThirdApp", "account_third_app", "purple", THIRD_APP, 200 } }
    for _, b in ipairs(row) do
        ui.button(t, b[1], { size = { 180, 64 }, pos = { b[5], 66 } }, b[2], function() sign_in(b[4]) end, { style = b[3], size = 24 })
    end
    ui.button(t, "SignOut", { size = { 240, 60 }, pos = { 0, -16 } }, "sign_out", function()
        if SDKLogin == nil then return end
        SDKLogin.Logout(function()
            log("account signed out")
            refresh()
        end)
    end, { style = "red", size = 24 })
    ui.button(t, "RealNameVerify", { size = { 340, 64 }, pos = { 0, -180 } }, "real_name", function()
        if SDKAccount == nil then return end
        log("account real-name verification")
        SDKAccount.RealNameVerified()
    end, { style = "primary", size = 26 })

    listen_real_name(refresh)
    if M.real_name == nil and SDKAccount ~= nil then SDKAccount.GetDeviceRealNameVerifiedInfo() end
    refresh()
    log("account panel, signed in as %s", type_names[login_type()] or "?")
    M.announce(t, "account", { "Guest", "Phone", "ThirdApp", "SignOut", "RealNameVerify", "Close" })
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

local function named(name) return function(tr) if tr.name == name then return tr end end end

-- While the privacy center is open, logs where its account controls are: the settings page's
-- authorisation-records entry, and on that page the unbind button when unbinding is offered (or
-- that nothing can be unbound). A place is logged once it has held for two frames.
function M.follow_privacy(center)
    local root = center.transform
    if root:Find("AccountTrace") ~= nil then return end
    local go = ui.node(root, "AccountTrace", {}).gameObject
    local seen, logged = {}, {}
    local function report(key, tr, line)
        if tr == nil then
            seen[key], logged[key] = nil, nil
            return
        end
        local x, y = at(tr)
        local here = x .. "," .. y
        if seen[key] == here and logged[key] ~= here then
            logged[key] = here
            log(line, here)
        end
        seen[key] = here
    end
    ui.every_frame(go, function()
        local entry = search(root, function(tr)
            local text = tr:GetComponent(Text)
            if text ~= nil and text.text == "授权记录" then return tr.parent end
        end)
        report("entry", entry, "privacy entry 授权记录 at %s")
        local page = search(root, named("PIPThirdAppPage"))
        report("unbind", page and search(page, named("Btn")), "privacy unbind offered at %s")
        report("tip", page and search(page, named("Tip")), "privacy nothing to unbind at %s")
    end)
end

return M
