-- Player settings and progress kept in the preferences file: the three volume levels, mute,
-- language, coins and the best stars of each level.

local lang = require("game.lang")

local M = {}

-- The settings rows and the volume class of the sound manager each one sets: the music plays in
-- the minor class, battle sounds (shots, hits, coins, building) in the frequent one, and the
-- interface (clicks, results) in the normal one.
M.MUSIC, M.EFFECTS, M.INTERFACE = 1, 2, 0
M.volume_rows = {
    { key = "sound_music", class = M.MUSIC },
    { key = "sound_effects", class = M.EFFECTS },
    { key = "sound_interface", class = M.INTERFACE },
}

-- Told (class, level) after a volume changes and (muted) after mute is switched.
M.on_volume = nil
M.on_mute = nil

local function volume_pref(i) return "game_volume_" .. i end

function M.load()
    lang.set(GamePrefs.GetString("game_lang", "zh"))
    for i = 0, 2 do
        AudioManager.SetVolumeLevel(i, GamePrefs.GetInt(volume_pref(i), 100) / 100)
    end
    AudioManager.Mute(GamePrefs.GetInt("game_mute", 0) == 1)
    print(string.format("game: settings lang=%s volumes=%.2f,%.2f,%.2f mute=%s", lang.current,
        AudioManager.GetVolumeLevel(0), AudioManager.GetVolumeLevel(1), AudioManager.GetVolumeLevel(2), tostring(M.muted())))
end

function M.save()
    GamePrefs.Save()
end

function M.volume(i)
    return AudioManager.GetVolumeLevel(i)
end

-- Sets a volume class to v (0..1, in steps of a tenth).
function M.set_volume(i, v)
    v = math.max(0, math.min(1, math.floor(v * 10 + 0.5) / 10))
    AudioManager.SetVolumeLevel(i, v)
    GamePrefs.SetInt(volume_pref(i), math.floor(v * 100 + 0.5))
    M.save()
    if M.on_volume then M.on_volume(i, v) end
    return v
end

function M.muted()
    return GamePrefs.GetInt("game_mute", 0) == 1
end

function M.set_muted(on)
    AudioManager.Mute(on)
    GamePrefs.SetInt("game_mute", on and 1 or 0)
    M.save()
    if M.on_mute then M.on_mute(on) end
end

function M.set_language(code)
    lang.set(code)
    GamePrefs.SetString("game_lang", lang.current)
    M.save()
end

function M.coins()
    return GamePrefs.GetInt("game_coins", 0)
end

function M.add_coins(n)
    GamePrefs.SetInt("game_coins", M.coins() + n)
    M.save()
    return M.coins()
end

function M.stars(level)
    return GamePrefs.GetInt("game_stars_" .. level, 0)
end

function M.set_stars(level, stars)
    if stars > M.stars(level) then GamePrefs.SetInt("game_stars_" .. level, stars) end
    M.save()
end

-- A level is open when it is the first or the one before it has been won.
function M.unlocked(level)
    return level == 1 or M.stars(level - 1) > 0
end

return M
