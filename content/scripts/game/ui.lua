-- Building blocks of the game's screens, made in code on the persistent "UI/Canvas":
-- rectangles, panels, labels (with a localisation key), buttons, rich text and bars.

local lang = require("game.lang")
local art = require("game.art")

local M = {}

M.colors = {
    ink = Color(0.12, 0.13, 0.17, 1),
    paper = Color(0.98, 0.96, 0.9, 1),
    gold = Color(1, 0.83, 0.3, 1),
    dim = Color(0, 0, 0, 0.55),
}

-- Button styles: fill and rim colours as {r, g, b}.
M.styles = {
    primary = { fill = { 0.95, 0.62, 0.18 }, rim = { 0.55, 0.3, 0.06 }, text = Color(1, 1, 1, 1) },
    green = { fill = { 0.3, 0.72, 0.38 }, rim = { 0.12, 0.38, 0.16 }, text = Color(1, 1, 1, 1) },
    blue = { fill = { 0.27, 0.55, 0.86 }, rim = { 0.1, 0.26, 0.5 }, text = Color(1, 1, 1, 1) },
    plain = { fill = { 0.93, 0.9, 0.82 }, rim = { 0.55, 0.5, 0.4 }, text = Color(0.2, 0.18, 0.15, 1) },
    red = { fill = { 0.85, 0.3, 0.28 }, rim = { 0.45, 0.1, 0.1 }, text = Color(1, 1, 1, 1) },
    purple = { fill = { 0.6, 0.4, 0.85 }, rim = { 0.3, 0.16, 0.5 }, text = Color(1, 1, 1, 1) },
}

function M.canvas()
    local ui = GameObject.Find("UI")
    if ui == nil then error("the scene has no UI root object") end
    local canvas = ui.transform:Find("Canvas")
    if canvas == nil then error("the UI root has no Canvas") end
    return canvas
end

-- A new UI object under `parent` (a transform). `r` places it:
--   anchor = {minx, miny, maxx, maxy} (default centre), pivot = {x, y}, size = {w, h}, pos = {x, y}.
function M.node(parent, name, r)
    local go = GameObject(name)
    go:AddComponent(RectTransform)
    local rt = go.transform
    rt:SetParent(parent, false)
    M.place(rt, r or {})
    go.layer = 5
    return go
end

function M.place(rt, r)
    local a = r.anchor or { 0.5, 0.5, 0.5, 0.5 }
    rt.anchorMin = Vector2(a[1], a[2])
    rt.anchorMax = Vector2(a[3], a[4])
    local p = r.pivot or { 0.5, 0.5 }
    rt.pivot = Vector2(p[1], p[2])
    local s = r.size or { 0, 0 }
    rt.sizeDelta = Vector2(s[1], s[2])
    local pos = r.pos or { 0, 0 }
    rt.anchoredPosition = Vector2(pos[1], pos[2])
end

-- Fills the parent completely.
M.fill = { anchor = { 0, 0, 1, 1 } }

function M.image(parent, name, r, color, sprite)
    local go = M.node(parent, name, r)
    local img = go:AddComponent(Image)
    img.color = color or Color(1, 1, 1, 1)
    if sprite then img.sprite = sprite end
    img.raycastTarget = false
    return img
end

-- A rounded panel drawn at its own size.
function M.panel(parent, name, r, fill, rim)
    local s = r.size
    local sprite = art.panel(math.floor(s[1] / 2), math.floor(s[2] / 2), 10, fill, rim or { fill[1] * 0.6, fill[2] * 0.6, fill[3] * 0.6 }, 2)
    local img = M.image(parent, name, r, Color(1, 1, 1, 1), sprite)
    return img
end

-- A label. `text` is a localisation key when opts.raw is not set.
function M.text(parent, name, r, text, opts)
    opts = opts or {}
    local go = M.node(parent, name, r)
    local t = go:AddComponent(Text)
    t.fontSize = opts.size or 24
    t.color = opts.color or M.colors.ink
    t.alignment = opts.align or TextAnchor.MiddleCenter
    t.raycastTarget = false
    t.horizontalOverflow = opts.overflow and HorizontalWrapMode.Overflow or HorizontalWrapMode.Wrap
    if opts.raw then
        t.text = text
    else
        t.text = lang.get(text)
        local loc = go:AddComponent(UILocalize)
        loc.key = text
    end
    if opts.shadow then
        local sh = go:AddComponent(Shadow)
        sh.effectColor = Color(0, 0, 0, 0.45)
        sh.effectDistance = Vector2(2, -2)
    end
    return t
end

-- A button with a rounded face and a label; `label` is a key unless opts.raw.
function M.button(parent, name, r, label, on_click, opts)
    opts = opts or {}
    local style = M.styles[opts.style or "primary"]
    local img = M.panel(parent, name, r, style.fill, style.rim)
    img.raycastTarget = true
    local btn = img.gameObject:AddComponent(Button)
    btn.targetGraphic = img
    local t = M.text(img.transform, "Label", M.fill, label, { size = opts.size or 26, color = style.text, raw = opts.raw, shadow = opts.shadow ~= false })
    btn.onClick:AddListener(function()
        if M.on_click_sound then M.on_click_sound() end
        on_click()
    end)
    return btn, t
end

-- Rich text with inline icons and links; on_link(target) hears taps on links.
function M.rich(parent, name, r, key, on_link, opts)
    opts = opts or {}
    local go = M.node(parent, name, r)
    local t = go:AddComponent(TextPro)
    t.fontSize = opts.size or 22
    t.color = opts.color or M.colors.ink
    t.alignment = opts.align or TextAnchor.UpperLeft
    t.supportRichText = true
    t.linkColor = Color(0.1, 0.45, 0.9, 1)
    t.onHrefClick = on_link
    t.raycastTarget = true
    t.text = lang.get(key)
    return t
end

-- A horizontal bar: background and a filled part; set(v) takes 0..1.
function M.bar(parent, name, r, color)
    local bg = M.image(parent, name, r, Color(0, 0, 0, 0.35))
    local fill = M.image(bg.transform, "Fill", { anchor = { 0, 0, 0, 1 }, pivot = { 0, 0.5 }, size = { 0, -6 }, pos = { 3, 0 } }, color)
    local width = r.size[1] - 6
    local bar = {}
    function bar.set(v)
        v = math.max(0, math.min(1, v))
        fill.rectTransform.sizeDelta = Vector2(width * v, -6)
    end
    return bar, bg
end

-- A full-screen layer that dims what lies below and takes every tap.
function M.modal(parent, name)
    local dim = M.image(parent, name, M.fill, M.colors.dim)
    dim.raycastTarget = true
    return dim
end

-- A short message that fades out over two seconds (real time, so it shows while paused too).
function M.toast(parent, text)
    local back = M.panel(parent, "Toast", { anchor = { 0.5, 0.5, 0.5, 0.5 }, size = { 560, 64 }, pos = { 0, 170 } }, { 0.1, 0.12, 0.16, 0.85 })
    M.text(back.transform, "Text", M.fill, text, { raw = true, size = 24, color = Color(1, 1, 1, 1) })
    local group = back.gameObject:AddComponent(CanvasGroup)
    group.blocksRaycasts = false
    local t0 = Time.realtimeSinceStartup
    M.every_frame(back.gameObject, function()
        local k = (Time.realtimeSinceStartup - t0) / 2
        group.alpha = math.max(0, 1 - k * k)
        if k >= 1 then Object.Destroy(back.gameObject) end
    end)
    print("game: toast " .. text)
    return back
end

-- Calls fn(dt) every frame while `go` lives.
function M.every_frame(go, fn)
    LuaBridgeBase.Bind(LuaBridgeType.Application, go, {}, { { LuaBridgeFunc.Tick, function(_, dt) fn(dt) end } })
end

function M.clear(transform)
    for i = transform.childCount - 1, 0, -1 do
        Object.Destroy(transform:GetChild(i).gameObject)
    end
end

-- Calls on_enter() and on_exit() as the pointer moves over and off `go`.
function M.hover(go, on_enter, on_exit)
    local trigger = go:GetComponent(EventTrigger) or go:AddComponent(EventTrigger)
    for _, e in ipairs({ { EventTriggerType.PointerEnter, on_enter }, { EventTriggerType.PointerExit, on_exit } }) do
        local entry = EventTrigger.Entry()
        entry.eventID = e[1]
        entry.callback:AddListener(function() e[2]() end)
        trigger.triggers:Add(entry)
    end
    return trigger
end

-- A bar the pointer sets by pressing or dragging along it. on_change(v) hears each new value
-- (0..1, in `steps` steps); the returned handle's set(v) moves it without telling, muted(on)
-- dims it and shows `mute_text` over it.
function M.slider(parent, name, r, color, steps, on_change, mute_text)
    local bg = M.image(parent, name, r, Color(0, 0, 0, 0.35))
    bg.raycastTarget = true
    local area = M.node(bg.transform, "FillArea", { anchor = { 0, 0, 1, 1 }, size = { -6, -6 } })
    local fill = M.image(area.transform, "Fill", M.fill, color)
    local handle_area = M.node(bg.transform, "HandleArea", { anchor = { 0, 0, 1, 1 }, size = { -6, 0 } })
    local handle = M.image(handle_area.transform, "Handle", { size = { 22, r.size[2] + 14 } }, Color(1, 1, 1, 1), art.panel(11, 20, 6, { 1, 1, 1 }, { 0.45, 0.36, 0.24 }, 2))
    -- Taller than the bar, so the line is never cut.
    local mark = M.text(bg.transform, "Muted", { anchor = { 0, 0, 1, 1 }, size = { 0, 24 } }, mute_text or "", { raw = true, size = 22, color = Color(1, 1, 1, 1), shadow = true })
    mark.gameObject:SetActive(false)
    local slider = bg.gameObject:AddComponent(Slider)
    slider.fillRect = fill.rectTransform
    slider.handleRect = handle.rectTransform
    slider.targetGraphic = handle
    slider.minValue = 0
    slider.maxValue = steps
    slider.wholeNumbers = true
    local h = { slider = slider, mark = mark }
    function h.set(v) slider:SetValueWithoutNotify(math.floor(v * steps + 0.5)) end
    function h.muted(on)
        mark.gameObject:SetActive(on)
        fill.color = on and Color(0.55, 0.55, 0.55, 1) or color
        handle.color = on and Color(0.7, 0.7, 0.7, 1) or Color(1, 1, 1, 1)
    end
    slider.onValueChanged:AddListener(function(v) on_change(v / steps) end)
    return h, bg
end

return M
