-- Development start: straight into the main menu, without the content update.
-- The scene has no game root, so nothing else loads the preferences file.
Object.DontDestroyOnLoad(host)
GamePrefs.Load()
function main() require("game.main").start() end
