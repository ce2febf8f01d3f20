-- Battle demo: towers on the demo map shoot at walkers and flyers that follow the map's lines.
-- Started by the scene's DemoScriptHost, which sets the global `host` to its object; the objects
-- and assets the demo needs are named in that object's ReferObjects.

local LINE_LAND, LINE_AIR, LINE_BRANCH = 0, 1, 2
local EVENT_REACH, EVENT_TELEPORT_BEGIN, EVENT_TELEPORT_END = 0, 1, 2
local JUMP_MARKER = 100 -- a path point farther than this from the one before is a hidden jump

local SOUND_LEAK = 1

-- What each kind of tower fires; `air` says whether it can hit flyers.
local KINDS = {
    arrow = {
        template = "arrowTower", bullet = "battle/bullets/arrow", range = 6.5, cooldown = 0.45, damage = 1, air = true,
        property = { speed = 14, gravity = 0, hitRange = 0.35, flyTime = 0 },
    },
    cannon = {
        template = "cannonTower", bullet = "battle/bullets/cannon", range = 8, cooldown = 1.4, damage = 3, air = false,
        splash = 1.6, property = { speed = 0, gravity = 9.8, hitRange = 0.1, flyTime = 1.1 },
    },
    beam = {
        template = "beamTower", bullet = "battle/bullets/beam", range = 5.5, cooldown = 0.6, damage = 2, air = true,
        property = { speed = 0, gravity = 0, hitRange = 0, flyTime = 0.7 }, -- beams overlap: one is always on
    },
}
-- One kind per tower place of the map, in order.
local LAYOUT = { "beam", "arrow", "cannon", "arrow", "cannon" }

-- The order in which enemies come: line, template name, hit points.
local WAVE = {
    { LINE_BRANCH, "creep", 6 }, { LINE_LAND, "creep", 6 }, { LINE_AIR, "flyer", 4 },
    { LINE_BRANCH, "creep", 6 }, { LINE_LAND, "creep", 8 },
}
local SPAWN_EVERY = 0.8
local MAX_ALIVE = 30
local WHEEL_EVERY = 7

local demo = {
    time = 0, nextSpawn = 0, spawned = 0, killed = 0, leaked = 0, nextWheel = 1,
    enemies = {},      -- live enemies in spawn order
    byTransform = {},  -- transform instance id -> enemy
    towers = {},
}

local function newProperty(p)
    local prop = BulletProperty()
    prop.speed, prop.gravity, prop.hitRange, prop.flyTime = p.speed, p.gravity, p.hitRange, p.flyTime
    return prop
end

local function removeEnemy(enemy)
    if not enemy.alive then return end
    enemy.alive = false
    demo.byTransform[enemy.id] = nil
    for i = #demo.enemies, 1, -1 do
        if demo.enemies[i] == enemy then table.remove(demo.enemies, i) break end
    end
    Object.Destroy(enemy.go)
end

local function damage(enemy, amount)
    if not enemy.alive then return end
    enemy.hp = enemy.hp - amount
    if enemy.hp > 0 then return end
    EffectManager.Generate(nil, enemy.transform.position, Quaternion.identity, "battle/fx/death", 0, nil)
    demo.killed = demo.killed + 1
    removeEnemy(enemy)
end

local function onMove(enemy, event)
    if event == EVENT_REACH then
        EffectManager.Generate(nil, enemy.transform.position, Quaternion.identity, "battle/fx/leak", 0, nil)
        AudioManager.Play(SOUND_LEAK)
        CameraShake.Shake()
        demo.leaked = demo.leaked + 1
        removeEnemy(enemy)
    elseif event == EVENT_TELEPORT_BEGIN then
        enemy.hidden = true
    elseif event == EVENT_TELEPORT_END then
        enemy.hidden = false
    end
end

local function spawn(refs, map)
    local entry = WAVE[demo.spawned % #WAVE + 1]
    demo.spawned = demo.spawned + 1
    local line, templateName, hp = entry[1], entry[2], entry[3]
    local go = Object.Instantiate(refs:Get(templateName), map:GetStartPoint(line), Quaternion.identity)
    local enemy = {
        go = go, transform = go.transform, id = go.transform:GetInstanceID(),
        mover = go:GetComponent("EntityMovement"), body = go.transform:Find("Body"),
        hp = hp, air = line == LINE_AIR, alive = true, hidden = false, x = 0, z = 0,
        phase = demo.spawned * 1.7,
    }
    demo.enemies[#demo.enemies + 1] = enemy
    demo.byTransform[enemy.id] = enemy
    enemy.mover:Go(line, map, function(event) onMove(enemy, event) end)
end

-- The tower's choice: the enemy in range that is closest to the end of its path.
local function pickTarget(tower)
    local best, bestLeft = nil, math.huge
    local r2 = tower.kind.range * tower.kind.range
    for i = 1, #demo.enemies do
        local e = demo.enemies[i]
        if not e.hidden and (tower.kind.air or not e.air) then
            local dx, dz = e.x - tower.x, e.z - tower.z
            if dx * dx + dz * dz <= r2 and e.left < bestLeft then best, bestLeft = e, e.left end
        end
    end
    return best
end

local function fire(tower, target)
    local kind = tower.kind
    local muzzle = tower.muzzle
    if kind.splash then
        -- Arcing shots land where the target is now, and hurt everything close to the impact.
        EffectManager.GenerateBullet(kind.bullet, muzzle, muzzle.position, target.transform.position, tower.property,
            function(_, at)
                local p = at.position
                for i = #demo.enemies, 1, -1 do
                    local e = demo.enemies[i]
                    if e and not e.air and (e.x - p.x) ^ 2 + (e.z - p.z) ^ 2 <= kind.splash ^ 2 then damage(e, kind.damage) end
                end
            end, nil, nil)
    else
        EffectManager.GenerateBullet(kind.bullet, muzzle, muzzle.position, target.transform.position, tower.property,
            function(_, hit)
                local e = hit and demo.byTransform[hit:GetInstanceID()]
                if e then damage(e, kind.damage) end
            end, target.transform, nil)
    end
end

local function tick(_, dt)
    local refs, map = demo.refs, demo.map
    demo.time = demo.time + dt
    if demo.time >= demo.nextSpawn then
        demo.nextSpawn = demo.time + SPAWN_EVERY
        if #demo.enemies < MAX_ALIVE then spawn(refs, map) end
    end

    -- Every enemy: where it is, how far it has to go, and a little bob of its body.
    for i = 1, #demo.enemies do
        local e = demo.enemies[i]
        local p = e.transform.position
        e.x, e.z = p.x, p.z
        e.left = e.mover.remainDistance
        local bob = math.sin(demo.time * (e.air and 5 or 9) + e.phase) * (e.air and 0.15 or 0.06)
        e.body.localPosition = Vector3(0, bob, 0)
    end

    for i = 1, #demo.towers do
        local t = demo.towers[i]
        t.wait = t.wait - dt
        local target = pickTarget(t)
        if target ~= t.target then
            t.target = target
            t.sight:Aim(target and target.transform or nil)
        end
        if target and t.wait <= 0 then
            t.wait = t.kind.cooldown
            fire(t, target)
        end
    end

    if demo.time >= demo.nextWheel and demo.wheel then
        demo.nextWheel = demo.time + WHEEL_EVERY
        demo.wheel:Rotate(720 + 30 * (demo.spawned % 12) + 15, 0)
    end
end

-- Roads under the ground paths, one flat tile per segment; hidden jumps get portals instead.
local function layRoads(refs, map)
    local template = refs:Get("road")
    for _, lineType in ipairs({ LINE_LAND, LINE_BRANCH }) do
        local line = map:GetLine(lineType)
        for i = 1, #line - 1 do
            local a, b = line[i], line[i + 1]
            if Vector3.Distance(a, b) <= JUMP_MARKER and (i == 1 or Vector3.Distance(line[i - 1], a) <= JUMP_MARKER) then
                local flatA, flatB = Vector3(a.x, 0.02, a.z), Vector3(b.x, 0.02, b.z)
                local road = Object.Instantiate(template, (flatA + flatB) * 0.5, Quaternion.LookRotation(flatB - flatA))
                road.transform.localScale = Vector3(1.1, 0.04, Vector3.Distance(flatA, flatB) + 1.1)
            elseif Vector3.Distance(a, b) > JUMP_MARKER then
                -- The jump's entry is `a`; the point after the marker is the exit.
                local exit = line[i + 2]
                EffectManager.Generate(nil, Vector3(a.x, 0.05, a.z), Quaternion.identity, "battle/fx/portal", Effect.LOOP_TIME, nil)
                if exit then EffectManager.Generate(nil, Vector3(exit.x, 0.05, exit.z), Quaternion.identity, "battle/fx/portal", Effect.LOOP_TIME, nil) end
            end
        end
    end
    for _, lineType in ipairs({ LINE_LAND, LINE_BRANCH }) do
        local s = map:GetStartPoint(lineType)
        EffectManager.Generate(nil, Vector3(s.x, 0.05, s.z), Quaternion.identity, "battle/fx/portal", Effect.LOOP_TIME, nil)
    end
end

local function buildTowers(refs, map)
    local places = map:GetTowerGroup()
    for i = 1, #places do
        local kind = KINDS[LAYOUT[(i - 1) % #LAYOUT + 1]]
        local go = Object.Instantiate(refs:Get(kind.template), places[i], Quaternion.identity)
        local head = go.transform:Find("Head")
        demo.towers[#demo.towers + 1] = {
            kind = kind, x = places[i].x, z = places[i].z, wait = 0, target = nil,
            sight = head.gameObject:GetComponent("TowerGunsight"), muzzle = head:Find("Muzzle"),
            property = newProperty(kind.property),
        }
    end
end

function main()
    local refs = host:GetComponent("ReferObjects")
    demo.refs = refs
    demo.map = refs:Get("map")
    demo.wheel = refs:Get("wheel")
    AudioManager.RegisterConfig(SOUND_LEAK, "leak", "battle/audio/leak", true, false)
    EffectManager.Instance:PreloadBulletPrefabs({ KINDS.arrow.bullet, KINDS.cannon.bullet, KINDS.beam.bullet }, nil)
    layRoads(refs, demo.map)
    buildTowers(refs, demo.map)
    if demo.wheel then
        demo.wheel.onRotateCompleted = function()
            print(string.format("battle_demo: wheel stopped; %d spawned, %d down, %d through", demo.spawned, demo.killed, demo.leaked))
        end
    end
    LuaBridgeBase.Bind(LuaBridgeType.Application, host, demo, { { LuaBridgeFunc.Tick, tick } })
    print(string.format("battle_demo: %d towers on %s", #demo.towers, demo.map.sceneName))
end
