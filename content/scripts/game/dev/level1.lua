-- Development start: straight into level 1.
Object.DontDestroyOnLoad(host)
function main() require("game.main").start({ level = 1 }) end
