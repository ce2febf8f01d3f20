-- Development start: straight into the main menu, without the content update.
Object.DontDestroyOnLoad(host)
function main() require("game.main").start() end
