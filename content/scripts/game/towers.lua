-- Towers: what each kind costs, how far it reaches, what it hits and how it fires. Arrows fly
-- straight at their target, cannon shells fly in an arc to where the target stood and hurt
-- everything near, beams burn their target from the muzzle.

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

function M.build(ctx, pad, kind_name)
    local kind = M.kinds[kind_name]
    local go = world.spawn(kind.template, ctx.root, pad.pos + Vector3(0, 0.1, 0))
    go.name = "Tower" .. pad.index
    local head = go.transform:Find("Head")
    local t = { go = go, kind = kind, name = kind_name, pad = pad, cooldown = 0.2,
        head = head, sight = head.gameObject:GetComponent(TowerGunsight), muzzle = head:Find("Muzzle"), shots = 0 }
    pad.tower = t
    return t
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
            if flat_distance(here, p) <= t.kind.range and e.mov.remainDistance < best_left then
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
    t.shots = t.shots + 1
    if k.homing then
        EffectManager.GenerateBullet(k.bullet, t.muzzle, from, dest, prop, function()
            ctx.hurt(e, k.damage, t.name)
        end, e.tr, nil)
    else
        -- Lead the target a little along its way.
        local ahead = e.tr.forward * (e.mov.speed * k.flyTime * 0.8)
        dest = Vector3(dest.x + ahead.x, 0.35, dest.z + ahead.z)
        EffectManager.GenerateBullet(k.bullet, t.muzzle, from, dest, prop, function()
            ctx.splash(dest, k.splash, k.damage, t.name)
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
        t.cooldown = t.kind.interval
        fire(ctx, t, e)
    end
end

return M
