-- Monsters: made from a template, walking or flying along a line of the map with the entity
-- movement component, with a health bar on the UI that follows them.

local world = require("game.world")
local ui = require("game.ui")

local M = {}

local REACH, TELEPORT_BEGIN, TELEPORT_END = 0, 1, 2

local line_of = { Land = world.LAND, Air = world.AIR, LandBranch = world.BRANCH }

-- Spawns one monster of `kind` (a table of game.levels.kinds) with hp and speed.
-- ctx: root (transform), map, bars (UI transform), on_leak(e), on_event(e, name).
function M.spawn(ctx, name, kind, hp, speed)
    local go = world.spawn(kind.template, ctx.root, Vector3(0, -1000, 0))
    go.name = name
    local s = kind.scale
    go.transform.localScale = Vector3(s, s, s)
    if kind.material then
        local body = go.transform:Find("Body")
        if body then body.gameObject:GetComponent(Renderer).sharedMaterial = world.load(kind.material) end
    end
    local e = { go = go, tr = go.transform, kind = kind, hp = hp, max = hp, alive = true, hidden = false,
        air = kind.line == "Air", name = name }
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
            local p = cam:WorldToScreenPoint(e.tr.position + Vector3(0, 1.1 * e.kind.scale, 0))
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
