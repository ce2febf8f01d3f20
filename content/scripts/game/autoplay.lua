-- Scripted players for tests and demos. Each looks at the battle as a player would (coins, free
-- pads, towers, the countdown) and acts through the same calls as the controls.
--   expert: builds at once where the roads pass most, upgrades, calls every wave early, and in a
--           campaign spends the wallet in the shop between levels;
--   steady: the expert, but it never calls a wave early;
--   new:    a first-time player: reads the screen for ten seconds, then builds the build bar's
--           kinds in turn on the pads in their order, one every two seconds; never upgrades or
--           calls a wave.

local world = require("game.world")
local towers = require("game.towers")
local progress = require("game.progress")
local levels = require("game.levels")

local M = {}

local function log(fmt, ...) print("game: " .. string.format(fmt, ...)) end

local LINES = { Land = world.LAND, LandBranch = world.BRANCH, Air = world.AIR }

-- Points every half unit along one line the monsters take (not through tunnels).
local function samples(map, which)
    local out = {}
    for _, seg in ipairs(world.segments(map:GetLine(which))) do
        local a, b = seg[1], seg[2]
        local steps = math.max(1, math.floor(Vector3.Distance(a, b) / 0.5))
        for i = 0, steps do
            local p = a + (b - a) * (i / steps)
            out[#out + 1] = { x = p.x, z = p.z }
        end
    end
    return out
end

-- Each line the level's monsters take, with its share of all their health.
local function plan(s, battle)
    local need, total = {}, 0
    for _, wave in ipairs(s.level.waves) do
        for _, g in ipairs(wave) do
            local gr = battle.group(g)
            local line = levels.kinds[gr.kind].line
            need[line] = (need[line] or 0) + gr.count * gr.hp
            total = total + gr.count * gr.hp
        end
    end
    local lines = {}
    for line, hp in pairs(need) do
        lines[#lines + 1] = { name = line, air = line == "Air", share = hp / total, pts = samples(s.map, LINES[line]) }
    end
    return lines
end

-- How much of a line a tower on `pad` with `range` reaches.
local function coverage(memo, line, pad, range)
    local key = line.name .. ":" .. pad.index .. ":" .. range
    if memo[key] then return memo[key] end
    local n = 0
    for _, p in ipairs(line.pts) do
        local dx, dz = p.x - pad.pos.x, p.z - pad.pos.z
        if dx * dx + dz * dz <= range * range then n = n + 1 end
    end
    memo[key] = n
    return n
end

-- Damage a second, counting a cannon's splash as hitting a small crowd.
local function power(kind_name, level)
    local st = towers.stats(kind_name, level)
    return st.damage * st.rate * (towers.kinds[kind_name].splash and 1.7 or 1)
end

-- What a tower of a kind and level on a pad puts on a line: damage a second times reach.
local function reach(a, line, pad, kind_name, level)
    if line.air and not towers.kinds[kind_name].air then return 0 end
    return power(kind_name, level) * coverage(a.memo, line, pad, towers.stats(kind_name, level).range)
end

-- The best thing to do next: the action that adds the most to the lines that have least, for
-- its price.
local function best_action(battle, s, a)
    local have = {}
    for _, line in ipairs(a.lines) do
        local sum = 0
        for _, t in ipairs(s.towers) do sum = sum + reach(a, line, t.pad, t.name, t.level) end
        have[line] = sum
    end
    local function value(pad, kind_name, from, to)
        local v = 0
        for _, line in ipairs(a.lines) do
            local gain = reach(a, line, pad, kind_name, to) - (from and reach(a, line, pad, kind_name, from) or 0)
            v = v + line.share * gain / (have[line] + a.base)
        end
        return v
    end
    local best
    local function consider(v, cost, act)
        if cost and cost > 0 and v > 0 and (best == nil or v / cost > best.score) then
            best = { score = v / cost, cost = cost, act = act }
        end
    end
    for _, pad in ipairs(s.pads) do
        if not pad.tower then
            for _, name in ipairs(battle.offered()) do
                consider(value(pad, name, nil, 1), towers.kinds[name].cost, function() return battle.build(s, pad, name) end)
            end
        end
    end
    for _, t in ipairs(s.towers) do
        if t.level < progress.tower_level_cap(t.name) then
            consider(value(t.pad, t.name, t.level, t.level + 1), towers.upgrade_cost(t.name, t.level), function() return battle.upgrade(s, t) end)
        end
    end
    return best
end

-- The expert's turn; `calls` says whether it calls waves early.
local function expert_tick(battle, s, dt, calls)
    local a = s.auto
    if a == nil then
        a = { timer = 0, memo = {}, lines = plan(s, battle), base = power("arrow", 1) * 10 }
        s.auto = a
    end
    a.timer = a.timer - dt
    if a.timer > 0 then return end
    a.timer = 0.3
    local best = best_action(battle, s, a)
    if best and s.coins >= best.cost then
        best.act()
    elseif calls and battle.time_left(s) then
        -- Nothing to buy now: waiting would earn nothing, calling the wave earns the bonus.
        battle.call_early(s)
    end
end

M.expert = { speed = 4 }

function M.expert.tick(battle, s, dt) expert_tick(battle, s, dt, true) end

-- Between levels: buys what the wallet allows, in shop order.
function M.expert.shop()
    for _, item in ipairs(progress.items) do
        if progress.buy(item.id) then log("autoplay bought %s", item.id) end
    end
end

M.new = { speed = 1, wait = 10, every = 2 }

function M.new.tick(battle, s, dt)
    local a = s.auto
    if a == nil then
        a = { timer = M.new.wait }
        s.auto = a
    end
    a.timer = a.timer - dt
    if a.timer > 0 then return end
    a.timer = M.new.every
    local offered = battle.offered()
    local name = offered[#s.towers % #offered + 1]
    for _, pad in ipairs(s.pads) do
        if not pad.tower then
            if s.coins >= towers.kinds[name].cost then
                if #s.towers == 0 then log("new player builds at %.1f s", s.time) end
                battle.build(s, pad, name)
            end
            return
        end
    end
end

function M.new.shop() end

-- The expert without its early calls: every wave comes when the level says, so a level runs
-- as long as it was made to (for measuring levels).
M.steady = { speed = 4, shop = M.expert.shop }

function M.steady.tick(battle, s, dt) expert_tick(battle, s, dt, false) end

return M
