-- Entry module: the shell runs this chunk at start-up, then calls main().

print("_OPEN_AUTOUPDATE", _OPEN_AUTOUPDATE)
print("_ANDROID", _ANDROID)
print("_PUBLISH", _PUBLISH)
print("_KESTRANE", _KESTRANE)

local function stage_name(stage)
    for name, value in pairs(Updater.UpdateStage) do
        if value == stage then return name end
    end
    return tostring(stage)
end

-- One line per stage, and during downloads one per tenth of the way.
local function listen(hander)
    local last_stage, last_tenth = nil, -1
    return function(stage)
        local tenth = math.floor(hander.Progress * 10)
        if stage == last_stage and (stage ~= Updater.UpdateStage.DownloadRes or tenth == last_tenth) then return end
        last_stage, last_tenth = stage, tenth
        local line = string.format("auto_update: %s %.2f", stage_name(stage), hander.Progress)
        if stage == Updater.UpdateStage.DownloadRes then
            line = string.format("%s %d/%d bytes %s", line, hander.DownloadedByte, hander.TotalByte, hander.DownloadSpeedFormat or "")
        elseif stage == Updater.UpdateStage.DownloadApk then
            line = line .. " " .. tostring(hander.ForceUpdateURL)
        end
        print(line)
    end
end

function main()
    print("auto_update: main")
    if Updater == nil or UpdaterHander == nil then
        print("auto_update: no update driver in this build")
        return
    end
    local hander = UpdaterHander()
    hander.onUpdateStageChanged = listen(hander)
    -- No dialog yet: every question is answered yes, and said so in the log.
    hander.onHandleComfirm = function(question)
        print("auto_update: " .. question .. " " .. hander.LastInfo .. " -> yes")
        hander.currentConfirmResult = UpdaterHander.ConfirmResult.OK
    end
    Updater.SetUpdaterHander(hander)
    Updater.BeginUpdate(false)
end
