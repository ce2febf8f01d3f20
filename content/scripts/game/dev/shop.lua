-- Development start: the main menu with the shop open, without the content update.
-- The scene has no game root, so nothing else loads the preferences file.
Object.DontDestroyOnLoad(host)
GamePrefs.Load()
function main()
    require("game.main").start()
    local menu = require("game.menu")
    menu.open_shop(menu.current)
end
