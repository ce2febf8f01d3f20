-- The game's sounds, registered once with the sound manager by name.

local M = {}
local registered = false

M.defs = {
    { 1, "ui_click", "game/audio/click", true },
    { 2, "build", "game/audio/build", false },
    { 3, "leak", "battle/audio/leak", false },
    { 4, "coin", "game/audio/coin", false },
    { 5, "win", "game/audio/win", false },
    { 6, "lose", "game/audio/lose", false },
}

function M.register()
    if registered then return end
    registered = true
    for _, d in ipairs(M.defs) do
        -- UI sounds keep playing while the game is paused.
        AudioManager.RegisterConfig(d[1], d[2], d[3], d[4], d[2] == "ui_click")
    end
end

function M.play(name)
    AudioManager.Play(name)
end

return M
