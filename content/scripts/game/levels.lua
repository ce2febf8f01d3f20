-- The levels: which map, the starting coins and lives, and the waves. A wave is a list of groups
-- {kind, count, gap (seconds between two), hp, speed}; groups of a wave start together.

local M = {}

M.maps = { "game/maps/meadow", "game/maps/canyon" }

-- Monster kinds: which template, which line of the map, coins for a kill, lives taken at the castle.
M.kinds = {
    creep = { template = "battle/templates/creep", line = "Land", reward = 8, damage = 1, scale = 1.0 },
    brute = { template = "battle/templates/creep", line = "Land", reward = 16, damage = 2, scale = 1.45, material = "game/materials/brute" },
    burrower = { template = "battle/templates/creep", line = "LandBranch", reward = 10, damage = 1, scale = 0.85, material = "game/materials/burrower" },
    flyer = { template = "battle/templates/flyer", line = "Air", reward = 12, damage = 1, scale = 1.0 },
}

local function make(n)
    local k = 1 + (n - 1) * 0.35
    local waves = {
        { { "creep", 6, 1.1, 40 * k, 2.2 } },
        { { "creep", 6, 1.0, 45 * k, 2.3 }, { "burrower", 3, 2.0, 35 * k, 2.4 } },
        { { "flyer", 4, 1.6, 40 * k, 2.6 }, { "creep", 6, 0.9, 50 * k, 2.4 } },
    }
    if n >= 2 then
        waves[#waves + 1] = { { "brute", 3, 2.5, 150 * k, 1.7 }, { "burrower", 5, 1.4, 45 * k, 2.5 } }
    end
    if n >= 4 then
        waves[#waves + 1] = { { "flyer", 8, 1.0, 55 * k, 2.8 }, { "brute", 4, 2.2, 170 * k, 1.8 }, { "creep", 10, 0.7, 60 * k, 2.6 } }
    end
    return {
        id = n,
        map = M.maps[(n - 1) % #M.maps + 1],
        coins = 220 + 20 * math.min(n, 5),
        lives = 10,
        waves = waves,
        wave_gap = 6,
    }
end

M.count = 20

function M.get(n)
    if n < 1 or n > M.count then return nil end
    return make(n)
end

return M
