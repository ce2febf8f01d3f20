-- Development start: every level in turn, played by the expert scripted player, which shops
-- with the wallet between levels; the program ends after the last level or the first defeat.
-- The scene has no game root, so nothing else loads the preferences file.
Object.DontDestroyOnLoad(host)
GamePrefs.Load()
function main()
    require("game.main").start({ level = 1 })
    game_campaign()
end
