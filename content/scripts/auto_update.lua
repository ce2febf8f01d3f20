-- Entry module: the shell runs this chunk at start-up, then calls main(). It shows the update
-- screen, runs the content update, asks the user what the update needs to know, and then starts
-- the game with the content that is in place.

print("_OPEN_AUTOUPDATE", _OPEN_AUTOUPDATE)
print("_ANDROID", _ANDROID)
print("_PUBLISH", _PUBLISH)
print("_KESTRANE", _KESTRANE)

local GAME_MODULE = "game.main"
local BACKDROP = "update/art/backdrop"
local MEGABYTE = 1048576

-- The screen's modules, loaded by main once the update driver is known to be there.
local S, Meter
local screen
local hander
local game_started = false

local function stage_name(stage)
    for name, value in pairs(Updater.UpdateStage) do
        if value == stage then return name end
    end
    return tostring(stage)
end

local function start_game()
    if game_started then return end
    local ok, game = pcall(require, GAME_MODULE)
    if ok and type(game) == "table" and type(game.start) == "function" then
        game_started = true
        print("auto_update: starting the game")
        local started, err = xpcall(game.start, debug.traceback)
        if not started then Debug.LogError("auto_update: the game failed to start: " .. tostring(err)) end
        if screen then screen:destroy() end
        return
    end
    if ok then
        print("auto_update: " .. GAME_MODULE .. " has no start function; ready screen")
    else
        print("auto_update: " .. GAME_MODULE .. " is not in this content yet; ready screen (" .. tostring(game):match("^[^\n]*") .. ")")
    end
    if screen then
        screen:set_progress(1)
        screen:set_text("ready")
        screen:dialog("ready", nil, "ready_detail", nil, { { "quit", nil, function() Application.Quit() end } })
    end
end

local begin_update

-- After a failed or refused update: try again (a new run), or play with what is on the device.
local function offer_choice(title_key, detail_key, detail_args)
    print("auto_update: choice shown: retry or play (" .. title_key .. ")")
    if not screen then return end
    screen:set_text(title_key)
    screen:dialog(title_key, nil, detail_key or "LagNet_detail", detail_args, {
        { "retry", nil, function() print("auto_update: retry chosen"); begin_update() end },
        { "play", nil, function() print("auto_update: play chosen"); start_game() end },
    })
end

local function show_new_client(url)
    print("auto_update: new client screen " .. tostring(url))
    if not screen then return end
    screen:set_text("DownloadApk")
    screen:dialog("DownloadApk", nil, "DownloadApk_detail", nil, {
        { "get_client", nil, function()
            print("auto_update: opening " .. tostring(url))
            if url and url ~= "" then Application.OpenURL(url) end
            show_new_client(url)
        end },
        { "quit", nil, function() Application.Quit() end },
    })
end

-- The release does not fit: the info text holds the megabytes it needs.
local function offer_disk_choice(info)
    local mb = tonumber(tostring(info or ""):match("^%s*(%d+%.?%d*)"))
    if mb == nil then
        offer_choice("DiskFull", "DiskFull_detail_unknown")
        return
    end
    -- Rounded up, so the player never frees a little too little.
    offer_choice("DiskFull", "DiskFull_detail", { string.format("%.1f", math.ceil(mb * 10) / 10) })
end

-- What the retry question is about, in both languages, as a player knows it: a pack by its name,
-- loose files as the game's scripts with how many are still to come.
local function failing_entry()
    if hander.FailingPack ~= "" then
        return S.lines("failing_pack", hander.FailingPack)
    end
    local left = hander.FailingFiles
    if left == 1 then return S.lines("failing_scripts_left_one") end
    if left > 1 then return S.lines("failing_scripts_left", left) end
    -- Named only by LastInfo: the content build names every loose file by its module key (32 hex
    -- digits) and every pack by the name its author gave it.
    local name = hander.LastInfo or ""
    if #name == 32 and name:match("^%x+$") then return S.lines("failing_scripts") end
    return S.lines("failing_pack", name)
end

local function try_backdrop()
    if not screen or screen.backdrop_tried or XRes == nil or XRes.Load == nil then return end
    screen.backdrop_tried = true
    local ok, err = pcall(XRes.Load, BACKDROP, function(texture)
        if texture ~= nil and screen and screen.root then screen:set_backdrop(texture) end
    end)
    if not ok then print("auto_update: no backdrop: " .. tostring(err)) end
end

-- The stage listener: the screen follows every report; the log gets one line per stage and,
-- while downloading, one per tenth of the way.
local function listener()
    local last_stage, last_tenth = nil, -1
    local S = Updater.UpdateStage
    local meter = Meter.new()
    return function(stage)
        local p = hander.Progress
        local tenth = math.floor(p * 10)
        if stage ~= last_stage or (stage == S.DownloadRes and tenth ~= last_tenth) then
            local line = string.format("auto_update: %s %.2f", stage_name(stage), p)
            if stage == S.DownloadRes then
                line = string.format("%s %d/%d bytes %s", line, hander.DownloadedByte, hander.TotalByte, hander.DownloadSpeedFormat or "")
            elseif stage == S.DownloadApk then
                line = line .. " " .. tostring(hander.ForceUpdateURL)
            end
            print(line)
        end
        local first = stage ~= last_stage
        last_stage, last_tenth = stage, tenth
        if not screen then
            if stage == S.Finish then start_game() end
            return
        end
        local bar = meter:report(stage, p)
        if stage == S.DownloadRes then
            if first then screen:set_text("DownloadRes") end
            local left = meter:sample(hander.DownloadedByte, hander.TotalByte, Time.realtimeSinceStartup)
            screen:set_download(bar, hander.DownloadedByte / MEGABYTE, hander.TotalMegabyte, meter:speed_text(hander.DownloadSpeedFormat), left)
        elseif stage == S.Finish then
            -- The backdrop pack comes with the update, so it is looked for once the content is current.
            try_backdrop()
            screen:set_progress(1)
            screen:set_text("Finish")
            start_game()
        elseif stage == S.LagNet or stage == S.Unknow then
            offer_choice(stage == S.LagNet and "LagNet" or "Unknow")
        elseif stage == S.DiskFull then
            offer_disk_choice(hander.LastInfo)
        elseif stage == S.DownloadApk then
            show_new_client(hander.ForceUpdateURL)
        else
            local key = stage_name(stage)
            if first then screen:set_text(key) end
            screen:set_progress(bar)
        end
    end
end

-- The consent function: a dialog whose buttons answer through the hander.
local function consent(question)
    print("auto_update: question " .. question .. " " .. tostring(hander.LastInfo))
    local R = UpdaterHander.ConfirmResult
    local function answer(result, name)
        print("auto_update: answer " .. question .. " " .. name)
        hander.currentConfirmResult = result
        if result == R.CANCEL then offer_choice("declined") end
    end
    if not screen then
        answer(R.OK, "OK")
        return
    end
    if question == "RETRY_DOWNLOAD_FILE" then
        screen:dialog({ S.lines_of("RETRY_DOWNLOAD_FILE", failing_entry()) }, nil, "RETRY_DOWNLOAD_FILE_detail", nil, {
            { "retry", nil, function() answer(R.OK, "OK") end },
            { "no_give_up", nil, function() answer(R.CANCEL, "CANCEL") end },
        })
    elseif question == "DOWNLOAD_WITHOUT_WIFI" then
        screen:dialog("DOWNLOAD_WITHOUT_WIFI", nil, "DOWNLOAD_WITHOUT_WIFI_detail", { hander.TotalMegabyte }, {
            { "yes_download", nil, function() answer(R.OK, "OK") end },
            { "no_give_up", nil, function() answer(R.CANCEL, "CANCEL") end },
        })
    else
        answer(R.BREAK, "BREAK")
    end
end

begin_update = function()
    if screen then
        screen:close_dialog()
        screen:clear_download()
    end
    hander = UpdaterHander()
    hander.onUpdateStageChanged = listener()
    hander.onHandleComfirm = consent
    Updater.SetUpdaterHander(hander)
    Updater.BeginUpdate(false)
end

function main()
    print("auto_update: main")
    if Updater == nil or UpdaterHander == nil then
        print("auto_update: no update driver in this build")
        return
    end
    S = require("update.strings")
    Meter = require("update.meter")
    local Screen = require("update.screen")
    screen = Screen.new()
    if screen then screen:set_text("LocalVersion") end
    begin_update()
end
