-- Small builders for the update screen: rectangles, images, labels and buttons under a parent.
local W = {}

-- A UI object under parent, anchored by min/max (0..1) with an offset size and position.
function W.rect(name, parent, anchorMin, anchorMax, size, position)
    local go = GameObject(name)
    local rt = go:AddComponent(RectTransform)
    rt:SetParent(parent, false)
    rt.anchorMin = anchorMin or Vector2(0.5, 0.5)
    rt.anchorMax = anchorMax or Vector2(0.5, 0.5)
    rt.sizeDelta = size or Vector2(0, 0)
    rt.anchoredPosition = position or Vector2(0, 0)
    return rt
end

function W.fill(name, parent)
    return W.rect(name, parent, Vector2(0, 0), Vector2(1, 1))
end

function W.image(rt, color)
    local image = rt.gameObject:AddComponent(Image)
    image.color = color
    return image
end

function W.label(rt, text, size, color, anchor)
    local label = rt.gameObject:AddComponent(Text)
    label.text = text or ""
    label.fontSize = size or 24
    label.color = color or Color(1, 1, 1, 1)
    label.alignment = anchor or TextAnchor.MiddleCenter
    label.raycastTarget = false
    return label
end

-- A button with a caption; on_click runs when it is pressed.
function W.button(name, parent, position, caption, color, on_click)
    local rt = W.rect(name, parent, Vector2(0.5, 0.5), Vector2(0.5, 0.5), Vector2(220, 56), position)
    W.image(rt, color)
    local button = rt.gameObject:AddComponent(Button)
    button.onClick:AddListener(on_click)
    W.label(W.fill("Caption", rt), caption, 22, Color(1, 1, 1, 1))
    return button
end

return W
