-- Sprites drawn in code at first use and kept: rounded panels with a soft top light, and the
-- small icons (coin, heart, star, lock, gear). Everything is a pure function of its arguments,
-- so the same call always draws the same pixels.

local M = {}
local cache = {}

local function clamp01(v)
    if v < 0 then return 0 elseif v > 1 then return 1 end
    return v
end

local function sprite_of(tex, w, h)
    tex:Apply()
    return Sprite.Create(tex, Rect(0, 0, w, h), Vector2(0.5, 0.5))
end

-- Coverage of a rounded rectangle at pixel centre (x, y): 1 inside, 0 outside, soft on the edge.
local function rounded(x, y, w, h, r)
    local cx = math.max(r, math.min(w - r, x))
    local cy = math.max(r, math.min(h - r, y))
    local dx, dy = x - cx, y - cy
    local d = math.sqrt(dx * dx + dy * dy) - r
    return clamp01(0.5 - d)
end

-- A panel of w x h pixels: fill colour, a darker rim of `rim` pixels and a lighter upper half.
-- Colours are {r, g, b, a} in 0..1.
function M.panel(w, h, radius, fill, rim_color, rim)
    local key = table.concat({ "panel", w, h, radius, fill[1], fill[2], fill[3], fill[4] or 1,
        rim_color and rim_color[1] or "-", rim_color and rim_color[2] or "", rim_color and rim_color[3] or "", rim or 0 }, ":")
    if cache[key] then return cache[key] end
    local tex = Texture2D(w, h)
    rim = rim or 0
    for y = 0, h - 1 do
        local light = 1 + 0.12 * clamp01((y / h - 0.45) * 2)
        for x = 0, w - 1 do
            local px, py = x + 0.5, y + 0.5
            local a = rounded(px, py, w, h, radius)
            if a <= 0 then
                tex:SetPixel(x, y, Color(0, 0, 0, 0))
            else
                local inner = rim > 0 and rounded(px, py, w, h, radius) * rounded(px - rim, py - rim, w - 2 * rim, h - 2 * rim, math.max(1, radius - rim)) or 1
                local r, g, b = fill[1] * light, fill[2] * light, fill[3] * light
                if rim > 0 and rim_color then
                    r = rim_color[1] + (r - rim_color[1]) * inner
                    g = rim_color[2] + (g - rim_color[2]) * inner
                    b = rim_color[3] + (b - rim_color[3]) * inner
                end
                tex:SetPixel(x, y, Color(clamp01(r), clamp01(g), clamp01(b), a * (fill[4] or 1)))
            end
        end
    end
    cache[key] = sprite_of(tex, w, h)
    return cache[key]
end

local function disc(n, draw)
    local tex = Texture2D(n, n)
    for y = 0, n - 1 do
        for x = 0, n - 1 do
            local u, v = (x + 0.5) / n * 2 - 1, (y + 0.5) / n * 2 - 1
            local r, g, b, a = draw(u, v)
            tex:SetPixel(x, y, Color(r, g, b, a))
        end
    end
    return sprite_of(tex, n, n)
end

-- Gold coin with a rim and a raised square hole, lit from the top left.
function M.coin()
    if cache.coin then return cache.coin end
    cache.coin = disc(48, function(u, v)
        local d = math.sqrt(u * u + v * v)
        local a = clamp01((1 - d) * 24)
        local shade = 0.85 + 0.25 * (v - u) * 0.5
        local r, g, b = 1.0 * shade, 0.78 * shade, 0.18 * shade
        if d > 0.78 then r, g, b = r * 0.8, g * 0.7, b * 0.6 end
        if math.abs(u) < 0.22 and math.abs(v) < 0.22 then r, g, b = 0.55, 0.38, 0.08 end
        return clamp01(r), clamp01(g), clamp01(b), a
    end)
    cache.coin.name = "coin"
    return cache.coin
end

-- Red heart: two circles and a triangle.
function M.heart()
    if cache.heart then return cache.heart end
    cache.heart = disc(48, function(u, v)
        v = -v + 0.15
        local l = (u + 0.45) ^ 2 + (v + 0.3) ^ 2 < 0.2
        local r = (u - 0.45) ^ 2 + (v + 0.3) ^ 2 < 0.2
        local t = v > -0.3 and math.abs(u) < (0.88 - v) * 0.95 and v < 0.85
        local inside = l or r or t
        if not inside then return 0, 0, 0, 0 end
        local shine = (u + 0.4) ^ 2 + (v + 0.45) ^ 2 < 0.03
        if shine then return 1, 0.75, 0.75, 1 end
        return 0.88, 0.16, 0.2, 1
    end)
    return cache.heart
end

-- Five-pointed star (a ten-corner outline, tested even-odd); `on` false draws it grey.
local star_outline
local function inside_star(u, v)
    if not star_outline then
        star_outline = {}
        for i = 0, 9 do
            local a = math.pi / 2 + i * math.pi / 5
            local r = (i % 2 == 0) and 0.98 or 0.42
            star_outline[#star_outline + 1] = { r * math.cos(a), r * math.sin(a) - 0.06 }
        end
    end
    local inside = false
    local n = #star_outline
    local j = n
    for i = 1, n do
        local xi, yi = star_outline[i][1], star_outline[i][2]
        local xj, yj = star_outline[j][1], star_outline[j][2]
        if (yi > v) ~= (yj > v) and u < (xj - xi) * (v - yi) / (yj - yi) + xi then inside = not inside end
        j = i
    end
    return inside
end

function M.star(on)
    local key = on and "star_on" or "star_off"
    if cache[key] then return cache[key] end
    local n = 48
    local tex = Texture2D(n, n)
    for y = 0, n - 1 do
        for x = 0, n - 1 do
            -- Four samples per pixel for a smooth edge.
            local hits = 0
            for sy = 0, 1 do
                for sx = 0, 1 do
                    local u = (x + 0.25 + sx * 0.5) / n * 2 - 1
                    local v = (y + 0.25 + sy * 0.5) / n * 2 - 1
                    if inside_star(u, v) then hits = hits + 1 end
                end
            end
            local a = hits / 4
            local shade = 0.9 + 0.1 * (y / n)
            if on then
                tex:SetPixel(x, y, Color(1 * shade, 0.8 * shade, 0.15, a))
            else
                tex:SetPixel(x, y, Color(0.5, 0.52, 0.56, a))
            end
        end
    end
    cache[key] = sprite_of(tex, n, n)
    return cache[key]
end

-- Padlock for locked levels.
function M.lock()
    if cache.lock then return cache.lock end
    cache.lock = disc(48, function(u, v)
        local body = math.abs(u) < 0.55 and v > -0.75 and v < 0.1
        local ring = math.abs(math.sqrt(u * u + (v - 0.15) ^ 2) - 0.38) < 0.11 and v > 0.1
        if body then
            if math.abs(u) < 0.1 and v > -0.5 and v < -0.15 then return 0.2, 0.2, 0.25, 1 end
            return 0.78, 0.8, 0.86, 1
        end
        if ring then return 0.65, 0.67, 0.74, 1 end
        return 0, 0, 0, 0
    end)
    return cache.lock
end

-- Soft round glow used for pads and highlights.
function M.glow()
    if cache.glow then return cache.glow end
    cache.glow = disc(32, function(u, v)
        local d = math.sqrt(u * u + v * v)
        local a = clamp01(1 - d)
        return 1, 1, 1, a * a
    end)
    return cache.glow
end

-- The icon that rich-text quads name.
function M.by_name(name)
    if name == "coin" then return M.coin() end
    if name == "heart" then return M.heart() end
    if name == "star" then return M.star(true) end
    return nil
end

return M
