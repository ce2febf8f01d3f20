-- Development start: level 1 played by the scripted player, staying on the result screen once
-- the wheel has paid out.
-- The scene has no game root, so nothing else loads the preferences file.
Object.DontDestroyOnLoad(host)
GamePrefs.Load()
function main()
    require("game.main").start({ level = 1 })
    game_autoplay(true)
end
