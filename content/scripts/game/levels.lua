-- The levels: which map, the starting coins and lives, the build phase and the waves. A wave is a
-- list of groups {kind, count, gap (seconds between two), hp, speed}; groups of a wave start
-- together. Levels pair a map with a set of waves and scale the set's hit points and speed, so
-- that the difficulty rises over the twenty levels while each map keeps coming back with new
-- waves.

local M = {}

M.maps = { "game/maps/meadow", "game/maps/canyon", "game/maps/ford", "game/maps/ridge" }

-- Monster kinds: which template, which line of the map, coins for a kill, lives taken at the
-- castle; `family` is what the wave preview shows (walkers, flyers, burrowers); `motion` how the
-- model moves (game.enemies), `scale` its size and `bar` the height of its health bar over it.
M.kinds = {
    creep = { template = "game/templates/walker", line = "Land", family = "walker", reward = 8, damage = 1,
        motion = "walk", scale = 1.4, bar = 0.95 },
    brute = { template = "game/templates/brute", line = "Land", family = "walker", reward = 16, damage = 2,
        motion = "stomp", scale = 1.35, bar = 1.75 },
    burrower = { template = "game/templates/burrower", line = "LandBranch", family = "burrower", reward = 10, damage = 1,
        motion = "dig", scale = 1.4, bar = 0.6 },
    flyer = { template = "game/templates/flyer", line = "Air", family = "flyer", reward = 12, damage = 1,
        motion = "flap", scale = 1.5, bar = 0.55 },
}

-- Wave sets: each group is {kind, count, gap, hp, speed} before the level's scaling.
local SETS = {
    -- The first battle: walkers alone, then a few burrowers, then a few flyers.
    first = {
        { { "creep", 5, 1.6, 30, 2.0 } },
        { { "creep", 6, 1.4, 34, 2.1 }, { "burrower", 2, 3.0, 56, 2.2 } },
        { { "creep", 6, 1.2, 36, 2.2 }, { "flyer", 3, 2.2, 30, 2.4 } },
    },
    mixed = {
        { { "creep", 7, 1.1, 40, 2.2 } },
        { { "creep", 6, 1.0, 45, 2.3 }, { "burrower", 3, 2.0, 35, 2.4 } },
        { { "flyer", 4, 1.6, 40, 2.6 }, { "creep", 6, 0.9, 50, 2.4 } },
        { { "brute", 2, 3.0, 150, 1.7 }, { "burrower", 4, 1.5, 45, 2.5 } },
    },
    tunnels = {
        { { "burrower", 4, 1.6, 38, 2.3 }, { "creep", 5, 1.4, 40, 2.2 } },
        { { "creep", 8, 0.9, 45, 2.3 } },
        { { "burrower", 6, 1.4, 45, 2.4 }, { "flyer", 3, 2.0, 40, 2.6 } },
        { { "brute", 3, 2.6, 150, 1.7 }, { "creep", 6, 1.0, 50, 2.4 } },
        { { "burrower", 7, 1.3, 50, 2.4 }, { "brute", 2, 3.0, 170, 1.8 } },
    },
    skies = {
        { { "flyer", 5, 1.4, 38, 2.6 }, { "creep", 5, 1.2, 40, 2.2 } },
        { { "creep", 8, 0.9, 45, 2.3 }, { "burrower", 3, 2.0, 40, 2.4 } },
        { { "flyer", 8, 1.0, 45, 2.7 } },
        { { "brute", 3, 2.5, 160, 1.7 }, { "flyer", 5, 1.3, 45, 2.7 } },
        { { "flyer", 10, 0.8, 50, 2.8 }, { "creep", 8, 0.8, 55, 2.5 } },
    },
    siege = {
        { { "creep", 8, 1.0, 45, 2.3 }, { "brute", 1, 0, 150, 1.7 } },
        { { "brute", 3, 2.4, 160, 1.7 }, { "burrower", 4, 1.5, 45, 2.5 } },
        { { "flyer", 6, 1.2, 45, 2.7 }, { "creep", 8, 0.8, 55, 2.4 } },
        { { "brute", 4, 2.2, 170, 1.8 }, { "creep", 6, 1.0, 55, 2.4 } },
        { { "burrower", 6, 1.3, 50, 2.5 }, { "flyer", 6, 1.1, 50, 2.8 } },
        { { "brute", 5, 2.0, 180, 1.8 }, { "creep", 10, 0.7, 60, 2.6 } },
    },
    -- Late sets: seven waves leaning on flyers (storm) or on burrowers (deep).
    storm = {
        { { "flyer", 6, 1.2, 40, 2.6 }, { "creep", 8, 0.9, 45, 2.3 } },
        { { "brute", 3, 2.4, 160, 1.7 }, { "flyer", 5, 1.3, 45, 2.7 } },
        { { "creep", 12, 0.7, 50, 2.4 }, { "burrower", 4, 1.6, 45, 2.4 } },
        { { "flyer", 10, 0.9, 50, 2.8 } },
        { { "brute", 4, 2.2, 175, 1.8 }, { "creep", 10, 0.7, 55, 2.5 } },
        { { "flyer", 12, 0.8, 55, 2.8 }, { "brute", 3, 2.5, 185, 1.8 } },
        { { "creep", 14, 0.6, 60, 2.6 }, { "flyer", 10, 0.9, 55, 2.9 }, { "burrower", 4, 1.6, 50, 2.5 } },
    },
    deep = {
        { { "burrower", 5, 1.5, 40, 2.3 }, { "creep", 8, 0.9, 45, 2.3 } },
        { { "brute", 3, 2.4, 160, 1.7 }, { "burrower", 4, 1.5, 45, 2.4 } },
        { { "creep", 12, 0.7, 50, 2.4 }, { "flyer", 4, 1.6, 45, 2.6 } },
        { { "burrower", 7, 1.3, 50, 2.4 }, { "brute", 3, 2.5, 175, 1.8 } },
        { { "creep", 12, 0.7, 55, 2.5 }, { "burrower", 5, 1.4, 50, 2.5 } },
        { { "brute", 5, 2.0, 185, 1.8 }, { "flyer", 6, 1.2, 50, 2.8 } },
        { { "burrower", 8, 1.2, 55, 2.5 }, { "creep", 14, 0.6, 60, 2.6 }, { "brute", 3, 2.5, 190, 1.8 } },
    },
    finale = {
        { { "creep", 10, 0.8, 50, 2.4 }, { "flyer", 4, 1.5, 45, 2.7 } },
        { { "burrower", 5, 1.4, 50, 2.5 }, { "brute", 2, 3.0, 170, 1.8 } },
        { { "flyer", 10, 0.9, 50, 2.8 }, { "creep", 8, 0.8, 55, 2.5 } },
        { { "brute", 4, 2.2, 180, 1.8 }, { "burrower", 5, 1.4, 50, 2.5 } },
        { { "creep", 14, 0.6, 60, 2.6 }, { "flyer", 8, 1.0, 55, 2.8 } },
        { { "brute", 4, 2.0, 190, 1.8 }, { "burrower", 6, 1.3, 55, 2.5 } },
        { { "flyer", 8, 0.9, 55, 2.9 }, { "brute", 5, 2.0, 200, 1.8 }, { "creep", 12, 0.6, 65, 2.7 } },
    },
}

-- The twenty levels: map, wave set, hit-point factor, speed factor, starting coins and seconds to
-- build before the first wave.
local TABLE = {
    { "meadow", "first", 1.00, 1.00, 240, 25 },
    { "canyon", "mixed", 1.00, 1.00, 250, 22 },
    { "ford", "mixed", 1.10, 1.00, 260, 20 },
    { "ridge", "tunnels", 1.05, 1.00, 260, 20 },
    { "meadow", "skies", 1.15, 1.00, 270, 20 },
    { "canyon", "tunnels", 1.15, 1.02, 280, 20 },
    { "ford", "skies", 1.30, 1.02, 280, 20 },
    { "ridge", "siege", 1.30, 1.02, 290, 20 },
    { "meadow", "siege", 1.40, 1.03, 300, 20 },
    { "canyon", "storm", 1.20, 1.03, 300, 18 },
    { "ford", "deep", 1.20, 1.04, 310, 18 },
    { "ridge", "finale", 1.35, 1.04, 320, 18 },
    { "meadow", "finale", 1.38, 1.05, 330, 18 },
    { "canyon", "deep", 1.40, 1.05, 350, 18 },
    { "ford", "finale", 1.55, 1.06, 340, 18 },
    { "ridge", "storm", 1.55, 1.06, 350, 16 },
    { "meadow", "deep", 1.50, 1.07, 350, 16 },
    { "canyon", "storm", 1.50, 1.07, 380, 16 },
    { "ford", "storm", 1.75, 1.08, 370, 16 },
    { "ridge", "finale", 1.80, 1.08, 400, 16 },
}

M.count = #TABLE

-- Burrowers meet only the towers near the side road and flyers only arrows and beams, so they
-- carry fewer hit points than the walkers of the same wave.
local TOUGHNESS = { creep = 1, brute = 1, burrower = 0.5, flyer = 0.55 }

local function scaled(set, hp, speed)
    local waves = {}
    for w, groups in ipairs(set) do
        local wave = {}
        for g, group in ipairs(groups) do
            local kind, count, gap, base_hp, base_speed = group[1], group[2], group[3], group[4], group[5]
            wave[g] = { kind, count, gap, math.floor(base_hp * hp * TOUGHNESS[kind] + 0.5), base_speed * speed }
        end
        waves[w] = wave
    end
    return waves
end

function M.get(n)
    local row = TABLE[n]
    if row == nil then return nil end
    local map, set, hp, speed, coins, build_time = row[1], row[2], row[3], row[4], row[5], row[6]
    return {
        id = n,
        map = "game/maps/" .. map,
        coins = coins,
        lives = 10,
        waves = scaled(SETS[set], hp, speed),
        wave_gap = 6,
        build_time = build_time,
    }
end

return M
