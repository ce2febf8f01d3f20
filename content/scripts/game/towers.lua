-- Towers: what each kind costs, how far it reaches, what it hits and how it fires. Arrows fly
-- straight at their target, cannon shells fly in an arc to where the target stood and hurt
-- everything near, beams burn their target from the muzzle. A built tower can be upgraded (up to
-- the cap the shop allows) and sold for part of what was spent on it.

local world = require("game.world")
local enemies = require("game.enemies")

local M = {}

M.order = { "arrow", "cannon", "beam" }

M.kinds = {
    arrow = { template = "battle/templates/tower_arrow", cost = 60, range = 5.5, interval = 0.55, damage = 14, air = true,
        bullet = "game/bullets/arrow", speed = 18, gravity = 0, hitRange = 0.3, flyTime = 0, homing = true },
    cannon = { template = "battle/templates/tower_cannon", cost = 90, range = 5.0, interval = 1.6, damage = 34, air = false, splash = 1.9,
        bullet = "game/bullets/cannon", speed = 0, gravity = 9.8, hitRange = 0.2, flyTime = 0.9, homing = false },
    beam = { template = "battle/templates/tower_beam", cost = 110, range = 4.6, interval = 1.1, damage = 30, air = true,
        bullet = "game/bullets/beam", speed = 0, gravity = 0, hitRange = 0.05, flyTime = 0.7, homing = true },
}

-- What each level does to a kind's figures, and what reaching it costs as a share of the price.
M.levels = {
    { damage = 1, interval = 1, range = 0, price = 0 },
    { damage = 1.6, interval = 0.85, range = 0.6, price = 0.8 },
    { damage = 2.3, interval = 0.72, range = 1.2, price = 1.2 },
}
M.MAX_LEVEL = #M.levels

-- A sold tower gives back this share of everything spent on it.
M.SELL_SHARE = 0.6

-- The figures of a kind at a level: damage per shot, seconds between shots, shots a second and range.
function M.stats(kind_name, level)
    local k, l = M.kinds[kind_name], M.levels[level]
    local interval = k.interval * l.interval
    return { damage = math.floor(k.damage * l.damage + 0.5), interval = interval, rate = 1 / interval,
        range = k.range + l.range, level = level }
end

-- Coins to raise a kind from `level` to the next one, or nil at the top.
function M.upgrade_cost(kind_name, level)
    local next_level = M.levels[level + 1]
    if next_level == nil then return nil end
    return math.floor(M.kinds[kind_name].cost * next_level.price / 5 + 0.5) * 5
end

function M.sell_value(t)
    return math.floor(t.spent * M.SELL_SHARE)
end

-- Gold bands on the base, one per level above the first, a bigger head and a turret that turns
-- towards gold: the level reads on the model from across the field.
local BAND_COLOR = Color(1, 0.8, 0.22, 1)
local GOLD_SHARE = { 0, 0.3, 0.6 }

local function restyle(t)
    for _, band in ipairs(t.bands) do Object.Destroy(band) end
    t.bands = {}
    local base = t.go.transform:Find("Base")
    for i = 2, t.level do
        local band = Object.Instantiate(base.gameObject, t.go.transform, false)
        band.name = "Band" .. (i - 1)
        band.transform.localPosition = Vector3(0, 0.42 + 0.3 * (i - 2), 0)
        band.transform.localScale = Vector3(1.52, 0.14, 1.52)
        band:GetComponent(Renderer).material.color = BAND_COLOR
        t.bands[#t.bands + 1] = band
    end
    local grow = 1 + 0.2 * (t.level - 1)
    t.head.localScale = Vector3(grow, grow, grow)
    t.head.localPosition = Vector3(0, 1.15 + 0.25 * (t.level - 1), 0)
    local k, c = GOLD_SHARE[t.level], t.turret_color
    t.turret.material.color = Color(c.r + (BAND_COLOR.r - c.r) * k, c.g + (BAND_COLOR.g - c.g) * k, c.b + (BAND_COLOR.b - c.b) * k, 1)
end

local function apply(t)
    local s = M.stats(t.name, t.level)
    t.damage, t.interval, t.range = s.damage, s.interval, s.range
    restyle(t)
end

function M.build(ctx, pad, kind_name)
    local kind = M.kinds[kind_name]
    local go = world.spawn(kind.template, ctx.root, pad.pos + Vector3(0, 0.1, 0))
    go.name = "Tower" .. pad.index
    local head = go.transform:Find("Head")
    local turret = head:Find("Turret").gameObject:GetComponent(Renderer)
    local t = { go = go, turret = turret, turret_color = turret.sharedMaterial.color, kind = kind, name = kind_name, pad = pad, cooldown = 0.2, level = 1, spent = kind.cost, bands = {},
        head = head, sight = head.gameObject:GetComponent(TowerGunsight), muzzle = head:Find("Muzzle"), shots = 0 }
    apply(t)
    pad.tower = t
    return t
end

-- Raises the tower one level; the caller has checked the cap and taken `cost` coins.
function M.upgrade(t, cost)
    t.level = t.level + 1
    t.spent = t.spent + cost
    apply(t)
end

-- Takes the tower off its pad. Shells already in the air still land.
function M.remove(t)
    t.pad.tower = nil
    t.sight:Aim(nil)
    Object.Destroy(t.go)
end

-- The reach of a tower on the ground: a faint disc with a bright rim. `disc` is a flat cylinder
-- to copy (a pad's ring). show(pos, radius) places it, hide() takes it away.
function M.range_marker(root, disc)
    local go = GameObject("Range")
    go.transform:SetParent(root, false)
    local fill = Object.Instantiate(disc, go.transform, false)
    fill.name = "Fill"
    local mat = fill:GetComponent(Renderer).material
    mat.color = Color(0.45, 0.9, 1, 0.2)
    mat.renderQueue = 3000
    local rim_go = GameObject("Rim")
    rim_go.transform:SetParent(go.transform, false)
    local rim = rim_go:AddComponent(LineRenderer)
    local n = 72
    rim.useWorldSpace = false
    rim.loop = true
    rim.positionCount = n
    rim.startWidth, rim.endWidth = 0.13, 0.13
    rim.startColor, rim.endColor = Color(0.55, 0.95, 1, 0.95), Color(0.55, 0.95, 1, 0.95)
    local marker = { go = go, radius = 0 }
    function marker.show(pos, radius)
        go.transform.position = Vector3(pos.x, 0.16, pos.z)
        if radius ~= marker.radius then
            marker.radius = radius
            fill.transform.localScale = Vector3(radius * 2, 0.01, radius * 2)
            for i = 0, n - 1 do
                local a = i / n * math.pi * 2
                rim:SetPosition(i, Vector3(math.cos(a) * radius, 0.02, math.sin(a) * radius))
            end
        end
        go:SetActive(true)
    end
    function marker.hide() go:SetActive(false) end
    go:SetActive(false)
    return marker
end

local function flat_distance(a, b)
    local dx, dz = a.x - b.x, a.z - b.z
    return math.sqrt(dx * dx + dz * dz)
end

-- The monster in reach that is closest to the castle.
local function pick(t, list)
    local best, best_left = nil, math.huge
    local here = t.go.transform.position
    for _, e in ipairs(list) do
        if enemies.targetable(e) and (t.kind.air or not e.air) then
            local p = e.tr.position
            if flat_distance(here, p) <= t.range and e.mov.remainDistance < best_left then
                best, best_left = e, e.mov.remainDistance
            end
        end
    end
    return best
end

local function fire(ctx, t, e)
    local k = t.kind
    local prop = BulletProperty()
    prop.speed = k.speed
    prop.gravity = k.gravity
    prop.hitRange = k.hitRange
    prop.flyTime = k.flyTime
    local from = t.muzzle.position
    local dest = e.tr.position
    local damage = t.damage
    t.shots = t.shots + 1
    if k.homing then
        EffectManager.GenerateBullet(k.bullet, t.muzzle, from, dest, prop, function()
            ctx.hurt(e, damage, t.name)
        end, e.tr, nil)
    else
        -- Lead the target a little along its way.
        local ahead = e.tr.forward * (e.mov.speed * k.flyTime * 0.8)
        dest = Vector3(dest.x + ahead.x, 0.35, dest.z + ahead.z)
        EffectManager.GenerateBullet(k.bullet, t.muzzle, from, dest, prop, function()
            ctx.splash(dest, k.splash, damage, t.name)
        end, nil, nil)
    end
end

-- One frame of a tower: turn towards the best target, fire when ready.
function M.tick(ctx, t, dt, list)
    t.cooldown = t.cooldown - dt
    local e = pick(t, list)
    if e ~= t.target then
        t.target = e
        t.sight:Aim(e and e.tr or nil)
    end
    if e and t.cooldown <= 0 then
        t.cooldown = t.interval
        fire(ctx, t, e)
    end
end

return M
