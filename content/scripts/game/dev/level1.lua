-- Development start: straight into level 1.
-- The scene has no game root, so nothing else loads the preferences file.
Object.DontDestroyOnLoad(host)
GamePrefs.Load()
function main() require("game.main").start({ level = 1 }) end
