-- Development start: level 1 in its build phase with an arrow tower on pad 4, upgraded once and
-- chosen, and two plain towers beside it, so that its range, level bands and figures show (for screenshots).
-- The scene has no game root, so nothing else loads the preferences file.
Object.DontDestroyOnLoad(host)
GamePrefs.Load()
function main()
    require("game.main").start({ level = 1 })
    local battle = require("game.battle")
    local s = battle.current
    local pad = s.pads[4]
    battle.build(s, pad, "arrow")
    battle.upgrade(s, pad.tower)
    -- Two more for a look at the levels side by side.
    battle.build(s, s.pads[3], "cannon")
    battle.build(s, s.pads[5], "beam")
    battle.select_pad(s, pad)
end
