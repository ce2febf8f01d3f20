-- The update screen: backdrop, title, stage text, progress bar with megabytes and speed, and one
-- dialog at a time (questions, the choice after a failed update, the new-client notice).
local W = require("update.widgets")
local S = require("update.strings")
local Meter = require("update.meter")

local Screen = {}
Screen.__index = Screen

Screen.colors = {
    background = Color(0.078, 0.106, 0.141, 1),
    frame = Color(0.043, 0.063, 0.086, 1),
    fill = Color(0.31, 0.76, 0.42, 1),
    text = Color(0.93, 0.95, 0.97, 1),
    subtext = Color(0.62, 0.68, 0.75, 1),
    dim = Color(0, 0, 0, 0.62),
    panel = Color(0.12, 0.16, 0.21, 0.97),
    primary = Color(0.22, 0.55, 0.33, 1),
    secondary = Color(0.3, 0.35, 0.42, 1),
}

Screen.BAR_WIDTH = 800
Screen.BAR_HEIGHT = 28
Screen.BAR_INSET = 3

local function canvas_transform()
    local canvas = GameObject.Find("UI/Canvas") or GameObject.Find("Canvas")
    return canvas and canvas.transform
end

function Screen.new()
    local parent = canvas_transform()
    if parent == nil then
        print("auto_update: no UI/Canvas in the first scene; the update runs without a screen")
        return nil
    end
    local c = Screen.colors
    local self = setmetatable({}, Screen)
    self.root = W.fill("UpdateScreen", parent)
    W.image(self.root, c.background)
    self.backdrop = W.fill("Backdrop", self.root).gameObject:AddComponent(RawImage)
    self.backdrop.color = Color(1, 1, 1, 0)
    self.backdrop.raycastTarget = false

    local title = W.rect("Title", self.root, Vector2(0.5, 0.5), Vector2(0.5, 0.5), Vector2(900, 90), Vector2(0, 210))
    W.label(title, S.title[1], 64, c.text)
    local subtitle = W.rect("Subtitle", self.root, Vector2(0.5, 0.5), Vector2(0.5, 0.5), Vector2(900, 40), Vector2(0, 150))
    W.label(subtitle, S.title[2], 26, c.subtext)

    self.stage = W.label(W.rect("Stage", self.root, Vector2(0.5, 0.5), Vector2(0.5, 0.5), Vector2(1000, 44), Vector2(0, -150)), "", 30, c.text)
    self.stage_en = W.label(W.rect("StageEn", self.root, Vector2(0.5, 0.5), Vector2(0.5, 0.5), Vector2(1000, 30), Vector2(0, -186)), "", 20, c.subtext)

    local bar = W.rect("Bar", self.root, Vector2(0.5, 0.5), Vector2(0.5, 0.5), Vector2(Screen.BAR_WIDTH, Screen.BAR_HEIGHT), Vector2(0, -230))
    W.image(bar, c.frame)
    local inner = W.rect("Track", bar, Vector2(0, 0), Vector2(1, 1))
    inner.offsetMin = Vector2(Screen.BAR_INSET, Screen.BAR_INSET)
    inner.offsetMax = Vector2(-Screen.BAR_INSET, -Screen.BAR_INSET)
    self.fill = W.rect("Fill", inner, Vector2(0, 0), Vector2(0, 1))
    W.image(self.fill, c.fill)
    self.percent = W.label(W.fill("Percent", bar), "", 18, c.text)

    local row = Vector2(0, -268)
    self.amount = W.label(W.rect("Amount", self.root, Vector2(0.5, 0.5), Vector2(0.5, 0.5), Vector2(Screen.BAR_WIDTH, 30), row), "", 20, c.subtext, TextAnchor.MiddleLeft)
    self.speed = W.label(W.rect("Speed", self.root, Vector2(0.5, 0.5), Vector2(0.5, 0.5), Vector2(Screen.BAR_WIDTH, 30), row), "", 20, c.subtext, TextAnchor.MiddleRight)
    -- The time left goes under the speed: in both languages it is too long to share the row.
    self.eta = W.label(W.rect("TimeLeft", self.root, Vector2(0.5, 0.5), Vector2(0.5, 0.5), Vector2(Screen.BAR_WIDTH, 26), Vector2(0, -294)), "", 18, c.subtext, TextAnchor.MiddleRight)
    self:set_progress(0)
    return self
end

function Screen:set_text(key, ...)
    local zh, en = S.lines(key, ...)
    self.stage.text = zh
    self.stage_en.text = en
end

-- p is 0..1; the fill's right anchor follows it.
function Screen:set_progress(p)
    p = math.max(0, math.min(1, p or 0))
    self.fill.anchorMax = Vector2(p, 1)
    self.fill.offsetMin = Vector2(0, 0)
    self.fill.offsetMax = Vector2(0, 0)
    self.percent.text = p > 0 and string.format("%d%%", math.floor(p * 100 + 0.5)) or ""
end

-- seconds_left is nil while there is no estimate.
function Screen:set_download(p, downloaded_mb, total_mb, speed, seconds_left)
    self:set_progress(p)
    self.amount.text = string.format("%.2f / %.2f MB", downloaded_mb, total_mb)
    self.speed.text = speed or ""
    if seconds_left == nil then
        self.eta.text = ""
    else
        local zh, en = S.lines(Meter.eta_key(seconds_left))
        self.eta.text = zh .. "  " .. en
    end
end

-- Back to an empty bar for a new run.
function Screen:clear_download()
    self:set_progress(0)
    self.amount.text = ""
    self.speed.text = ""
    self.eta.text = ""
end

function Screen:set_backdrop(texture)
    self.backdrop.texture = texture
    self.backdrop.color = Color(1, 1, 1, 1)
end

-- A text key with its arguments, or the two lines themselves ({ zh, en }).
local function two_lines(key, args)
    if type(key) == "table" then return key[1], key[2] end
    return S.lines(key, table.unpack(args or {}))
end

-- One dialog: a title and detail (each Chinese over English) and buttons {caption key, colour, action}.
function Screen:dialog(title_key, title_args, detail_key, detail_args, buttons)
    self:close_dialog()
    local c = Screen.colors
    local overlay = W.fill("Dialog", self.root)
    W.image(overlay, c.dim)
    local panel = W.rect("Panel", overlay, Vector2(0.5, 0.5), Vector2(0.5, 0.5), Vector2(720, 330), Vector2(0, 20))
    W.image(panel, c.panel)
    local t_zh, t_en = two_lines(title_key, title_args)
    local d_zh, d_en = two_lines(detail_key, detail_args)
    print("auto_update: dialog " .. t_en .. " | " .. d_en)
    W.label(W.rect("Title", panel, Vector2(0, 1), Vector2(1, 1), Vector2(-40, 44), Vector2(0, -46)), t_zh, 32, c.text)
    W.label(W.rect("TitleEn", panel, Vector2(0, 1), Vector2(1, 1), Vector2(-40, 28), Vector2(0, -80)), t_en, 20, c.subtext)
    W.label(W.rect("Detail", panel, Vector2(0, 1), Vector2(1, 1), Vector2(-60, 36), Vector2(0, -136)), d_zh, 24, c.text)
    W.label(W.rect("DetailEn", panel, Vector2(0, 1), Vector2(1, 1), Vector2(-60, 28), Vector2(0, -166)), d_en, 18, c.subtext)
    local n = #buttons
    for i, b in ipairs(buttons) do
        local x = (i - (n + 1) / 2) * 250
        local zh, en = S.lines(b[1])
        W.button("Button" .. i, panel, Vector2(x, -110), zh .. "  " .. en, b[2] or c.primary, function()
            self:close_dialog()
            b[3]()
        end)
    end
    self.dialog_root = overlay
    return overlay
end

function Screen:close_dialog()
    if self.dialog_root ~= nil then
        Object.Destroy(self.dialog_root.gameObject)
        self.dialog_root = nil
    end
end

function Screen:destroy()
    if self.root ~= nil then
        Object.Destroy(self.root.gameObject)
        self.root = nil
    end
end

return Screen
