-- Monsters: made from a template, walking or flying along a line of the map with the entity
-- movement component, with a health bar on the UI that follows them. Each model moves its parts
-- every frame on the game clock (steps, stomps, wiggles, wing beats), so a pause freezes them.

local world = require("game.world")
local ui = require("game.ui")

local M = {}

local REACH, TELEPORT_BEGIN, TELEPORT_END = 0, 1, 2

local line_of = { Land = world.LAND, Air = world.AIR, LandBranch = world.BRANCH }

-- How long a hit squashes the body.
local FLINCH = 0.15

local function v3(x, y, z) return Vector3(x, y, z) end

-- The moving parts of each model, by the template's part names; `parts` holds their transforms
-- and rest positions, `t` is the monster's own clock and `k` its flinch (1 just hit, 0 calm).
M.motions = {
    -- Two feet stepping in turn, the body bobbing and rolling over them.
    walk = function(parts, t, k)
        local s = math.sin(t * 11)
        local b = parts.Body.rest
        parts.Body.tr.localPosition = v3(b.x, b.y + math.abs(s) * 0.09, b.z)
        parts.Body.tr.localRotation = Quaternion.Euler(0, 0, s * 7)
        parts.Body.tr.localScale = v3(1 + 0.25 * k, 1 - 0.3 * k, 1 + 0.25 * k)
        local l, r = parts.FootL.rest, parts.FootR.rest
        parts.FootL.tr.localPosition = v3(l.x, l.y + math.max(0, s) * 0.12, l.z + s * 0.16)
        parts.FootR.tr.localPosition = v3(r.x, r.y + math.max(0, -s) * 0.12, r.z - s * 0.16)
    end,
    -- Slow heavy steps: the body sinks and spreads as each foot lands, the arms swing.
    stomp = function(parts, t, k)
        local s = math.sin(t * 6)
        local land = 1 - math.abs(s)
        parts.Body.tr.localScale = v3(1 + 0.05 * land + 0.2 * k, 1 - 0.08 * land - 0.25 * k, 1 + 0.05 * land + 0.2 * k)
        parts.Body.tr.localRotation = Quaternion.Euler(0, s * 6, s * 3)
        local l, r = parts.LegL.rest, parts.LegR.rest
        parts.LegL.tr.localPosition = v3(l.x, l.y + math.max(0, s) * 0.18, l.z + s * 0.12)
        parts.LegR.tr.localPosition = v3(r.x, r.y + math.max(0, -s) * 0.18, r.z - s * 0.12)
        parts.ArmL.tr.localRotation = Quaternion.Euler(-s * 30, 0, 0)
        parts.ArmR.tr.localRotation = Quaternion.Euler(s * 30, 0, 0)
    end,
    -- A fast side-to-side wiggle with a small hop, the claws paddling.
    dig = function(parts, t, k)
        local s = math.sin(t * 16)
        parts.Body.tr.localRotation = Quaternion.Euler(0, s * 14, 0)
        local b = parts.Body.rest
        parts.Body.tr.localPosition = v3(b.x, b.y + math.abs(math.sin(t * 8)) * 0.07, b.z)
        parts.Body.tr.localScale = v3(1 + 0.2 * k, 1 - 0.3 * k, 1 + 0.1 * k)
        parts.ClawL.tr.localRotation = Quaternion.Euler(s * 35, -30, 0)
        parts.ClawR.tr.localRotation = Quaternion.Euler(-s * 35, 30, 0)
    end,
    -- Wings beating, the body rising on each down stroke.
    flap = function(parts, t, k)
        local s = math.sin(t * 9)
        parts.WingL.tr.localRotation = Quaternion.Euler(0, 0, -s * 40)
        parts.WingR.tr.localRotation = Quaternion.Euler(0, 0, s * 40)
        local b = parts.Body.rest
        parts.Body.tr.localPosition = v3(b.x, b.y + math.cos(t * 9) * 0.14, b.z)
        parts.Body.tr.localScale = v3(1 + 0.2 * k, 1 - 0.25 * k, 1 + 0.2 * k)
    end,
}

-- The parts a motion moves, found once per monster.
local MOVED = {
    walk = { "Body", "FootL", "FootR" },
    stomp = { "Body", "LegL", "LegR", "ArmL", "ArmR" },
    dig = { "Body", "ClawL", "ClawR" },
    flap = { "Body", "WingL", "WingR" },
}

-- The part called `name` anywhere under `tr`.
local function find(tr, name)
    local direct = tr:Find(name)
    if direct then return direct end
    for i = 0, tr.childCount - 1 do
        local found = find(tr:GetChild(i), name)
        if found then return found end
    end
    return nil
end

-- Starts the model of `go` moving with `motion` (a name of M.motions); `state.hit_at` (game
-- time of the last hit) makes it flinch. Returns nothing; the motion ends with the object.
function M.animate(go, motion, state)
    local move = M.motions[motion]
    if move == nil then error("no motion " .. tostring(motion)) end
    local parts = {}
    for _, name in ipairs(MOVED[motion]) do
        local tr = find(go.transform, name)
        if tr == nil then error("model " .. go.name .. " has no part " .. name) end
        parts[name] = { tr = tr, rest = tr.localPosition }
    end
    -- Monsters of one wave start out of step.
    local offset = (state.phase or 0) * 0.37
    ui.every_frame(go, function()
        local now = Time.time
        local k = 0
        if state.hit_at then k = math.max(0, 1 - (now - state.hit_at) / FLINCH) end
        move(parts, now + offset, k)
    end)
end

-- Spawns one monster of `kind` (a table of game.levels.kinds) with hp and speed.
-- ctx: root (transform), map, bars (UI transform), on_leak(e), on_event(e, name).
function M.spawn(ctx, name, kind, hp, speed)
    local go = world.spawn(kind.template, ctx.root, Vector3(0, -1000, 0))
    go.name = name
    local s = kind.scale
    go.transform.localScale = Vector3(s, s, s)
    local e = { go = go, tr = go.transform, kind = kind, hp = hp, max = hp, alive = true, hidden = false,
        air = kind.line == "Air", name = name,
        phase = tonumber(name:match("%d+$")) or 0 }
    M.animate(go, kind.motion, e)
    e.mov = go:GetComponent(EntityMovement)
    e.mov.speed = speed
    local back = ui.image(ctx.bars, name .. "Hp", { size = { 44, 8 } }, Color(0, 0, 0, 0.6))
    e.bar_back = back
    e.bar = ui.image(back.transform, "Fill", { anchor = { 0, 0, 0, 1 }, pivot = { 0, 0.5 }, size = { 40, -2 }, pos = { 2, 0 } }, Color(0.35, 0.9, 0.3, 1))
    e.mov:Go(line_of[kind.line], ctx.map, function(ev)
        if ev == REACH then
            ctx.on_leak(e)
        elseif ev == TELEPORT_BEGIN then
            e.hidden = true
            ctx.on_event(e, "hidden")
        elseif ev == TELEPORT_END then
            e.hidden = false
            ctx.on_event(e, "surfaced")
        end
    end)
    return e
end

-- True when the monster is on the field (not dead, not in a tunnel).
function M.targetable(e)
    return e.alive and not e.hidden and e.tr.position.y > -100
end

function M.damage(e, amount)
    if not e.alive then return false end
    e.hp = e.hp - amount
    e.hit_at = Time.time
    local k = math.max(0, e.hp / e.max)
    e.bar.rectTransform.sizeDelta = Vector2(40 * k, -2)
    e.bar.color = Color(1 - k * 0.65, 0.3 + 0.6 * k, 0.3, 1)
    return e.hp <= 0
end

-- Takes the monster off the field; the object goes a little later so that bullets aimed at it
-- still find where it was.
function M.remove(e)
    e.alive = false
    e.mov:Stop()
    e.go:SetActive(false)
    Object.Destroy(e.bar_back.gameObject)
    Object.Destroy(e.go, 1.5)
end

-- Keeps the health bars over their monsters.
function M.update_bars(list, cam, canvas_scale)
    for _, e in ipairs(list) do
        if e.alive then
            local show = not e.hidden and e.tr.position.y > -100
            local p = cam:WorldToScreenPoint(e.tr.position + Vector3(0, e.kind.bar * e.kind.scale, 0))
            if show and p.z > 0 then
                e.bar_back.rectTransform.anchoredPosition = Vector2(p.x / canvas_scale, p.y / canvas_scale)
                e.bar_back.color = Color(0, 0, 0, 0.6)
                e.bar.enabled = true
            else
                e.bar_back.color = Color(0, 0, 0, 0)
                e.bar.enabled = false
            end
        end
    end
end

return M
