-- The game's sounds, registered once with the sound manager by name, and the music loop.

local settings = require("game.settings")

local M = {}
local registered = false

M.MUSIC_ID = 7

M.defs = {
    { 1, "ui_click", "game/audio/click", true },
    { 2, "build", "game/audio/build", false },
    { 3, "leak", "battle/audio/leak", false },
    { 4, "coin", "game/audio/coin", false },
    { 5, "win", "game/audio/win", false },
    { 6, "lose", "game/audio/lose", false },
    -- Not kept: a fresh object takes the music class's level each time it starts.
    { M.MUSIC_ID, "music", "game/audio/music", false },
}

function M.register()
    if registered then return end
    registered = true
    for _, d in ipairs(M.defs) do
        -- UI sounds and the music keep playing while the game is paused.
        AudioManager.RegisterConfig(d[1], d[2], d[3], d[4], d[2] == "ui_click" or d[2] == "music")
    end
    settings.on_volume = function(class, v) if class == settings.MUSIC then M.music_volume(v) end end
    settings.on_mute = function(on) if on then M.stop_music() else M.start_music() end end
end

function M.play(name)
    AudioManager.Play(name)
end

-- The music's sound objects: those of the sound manager's container, or any in the scene.
local function music_sources()
    local found = {}
    local container = AudioManager.Instance.objectContainer
    if container ~= nil then
        for i = 0, container.childCount - 1 do
            local child = container:GetChild(i)
            if child.gameObject.name == "music" then found[#found + 1] = child:GetComponent(AudioSource) end
        end
    else
        local go = GameObject.Find("music")
        if go ~= nil then found[1] = go:GetComponent(AudioSource) end
    end
    return found
end

M.music_playing = false

-- Starts the music loop unless it plays already or the game is muted.
function M.start_music()
    if M.music_playing or settings.muted() then return end
    M.music_playing = true
    AudioManager.Play(M.MUSIC_ID)
    print("game: music on")
end

function M.stop_music()
    if not M.music_playing then return end
    M.music_playing = false
    AudioManager.Stop(M.MUSIC_ID)
    print("game: music off")
end

-- The loop that plays goes on at the new level.
function M.music_volume(v)
    for _, source in ipairs(music_sources()) do
        if source ~= nil then source.volume = v end
    end
end

return M
