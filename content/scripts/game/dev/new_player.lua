-- Development start: level 1 played by the new-player script, ending the program once the
-- battle is over.
-- The scene has no game root, so nothing else loads the preferences file.
Object.DontDestroyOnLoad(host)
GamePrefs.Load()
function main()
    require("game.main").start({ level = 1 })
    game_autoplay(true, true, "new")
end
