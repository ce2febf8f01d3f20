-- Development start: the scripted player plays every level in a row, from the first, and the
-- program ends after the last; each level's outcome is in the log ("autoplay done: level …").
-- The scene has no game root, so nothing else loads the preferences file.
Object.DontDestroyOnLoad(host)
GamePrefs.Load()

local battle = require("game.battle")
local levels = require("game.levels")

-- What each level holds: its map, waves, monsters and their hit points together.
local function plan()
    for n = 1, levels.count do
        local level = levels.get(n)
        local monsters, hp = 0, 0
        for _, wave in ipairs(level.waves) do
            for _, g in ipairs(wave) do
                monsters = monsters + g[2]
                hp = hp + g[2] * g[4]
            end
        end
        print(string.format("game: campaign plan level %d map %s waves %d monsters %d hit points %d build %d s",
            n, level.map, #level.waves, monsters, hp, level.build_time))
    end
end

function main()
    plan()
    local game = require("game.main")
    game.start({ level = 1 })
    game_autoplay(true, true, "steady")
    local quit = battle.on_autoplay_done
    local function next_level(s)
        print(string.format("game: campaign level %d map %s %s lives %d of %d after %.0f s", s.level.id, s.level.map, s.result,
            s.lives, s.level.lives, s.time))
        if s.level.id >= levels.count then
            quit(s)
            return
        end
        battle.on_autoplay_done = next_level
        battle.exit(s, "next")
    end
    battle.on_autoplay_done = next_level
    -- A lost level has no wheel to wait for: go on at once.
    local go = GameObject("CampaignWatch")
    Object.DontDestroyOnLoad(go)
    require("game.ui").every_frame(go, function()
        local s = battle.current
        if s and s.result == "lost" and not s.exited then next_level(s) end
    end)
end
