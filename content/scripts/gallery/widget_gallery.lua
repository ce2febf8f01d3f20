-- The widget gallery: fills the three recycling lists, reports taps on the rich-text links and
-- on the spotlight button, shows the dropdown's choice and the scrollbar's value, and switches
-- every label between Chinese and English.
-- Started by the scene's DemoScriptHost, which sets `host` to the scene's UI root.

local guiShake = require("gallery.gui_shake")

local texts = {
  zh = {
    title = "控件展示",
    language = "英文界面",
    vertical = "纵向列表（1000 项）",
    horizontal = "横向列表",
    grid = "网格",
    rich = "富文本",
    spotlight = "聚光遮罩",
    tap = "点我",
    covered = "被遮住",
    item = "第 %d 项",
    link_hint = "点一下链接",
    link_tapped = "点了链接：%s",
    controls = "下拉框与滚动条",
    readout = "选择：%s　滚动条：%.2f",
    places = { "森林", "沙漠", "雪山", "沼泽", "峡谷", "海岸", "火山", "草原", "废墟", "洞穴", "城堡", "港口" },
  },
  en = {
    title = "Widget gallery",
    language = "English UI",
    vertical = "Vertical list (1,000 items)",
    horizontal = "Horizontal list",
    grid = "Grid",
    rich = "Rich text",
    spotlight = "Spotlight",
    tap = "Tap me",
    covered = "Covered",
    item = "Item %d",
    link_hint = "Tap a link",
    link_tapped = "Tapped link: %s",
    controls = "Dropdown and scrollbar",
    readout = "Choice: %s   Scrollbar: %.2f",
    places = { "Forest", "Desert", "Snowpeak", "Marsh", "Canyon", "Coast", "Volcano", "Prairie", "Ruins", "Caves", "Castle", "Harbour" },
  },
}

-- Labels that carry a UILocalize, by path under the UI root.
local labelPaths = {
  "Canvas/Header/Title",
  "Canvas/Header/Language/Label",
  "Canvas/VerticalTitle",
  "Canvas/HorizontalTitle",
  "Canvas/GridTitle",
  "Canvas/RichTitle",
  "Canvas/SpotlightTitle",
  "Canvas/SpotlightPanel/InsideButton/Label",
  "Canvas/SpotlightPanel/OutsideButton/Label",
  "Canvas/ControlsTitle",
}

local stripes = {
  Color(0.24, 0.55, 0.99, 1), Color(0.30, 0.75, 0.41, 1), Color(0.91, 0.60, 0.24, 1), Color(0.85, 0.33, 0.45, 1),
}

local gallery = { language = "zh", lastLink = nil }
local root, vertical, horizontal, grid, linkLog
local dropdown, scrollbar, readout

local function tr(key)
  return texts[gallery.language][key] or key
end

local function find(path)
  local t = root:Find(path)
  if t == nil then error("gallery: no object at " .. path) end
  return t
end

local function label(card, path)
  return card.transform:Find(path):GetComponent(Text)
end

local function fillVerticalCard(i, card)
  label(card, "Index").text = tostring(i)
  label(card, "Caption").text = string.format(tr("item"), i)
  card.transform:Find("Stripe"):GetComponent(Image).color = stripes[(i - 1) % #stripes + 1]
end

local function fillHorizontalCard(i, card)
  label(card, "Index").text = tostring(i)
  card:GetComponent(Image).color = stripes[(i - 1) % #stripes + 1]
end

local function fillGridCard(i, card)
  label(card, "Index").text = tostring(i)
end

local function showLinkLog()
  if gallery.lastLink == nil then
    linkLog.text = tr("link_hint")
  else
    linkLog.text = string.format(tr("link_tapped"), gallery.lastLink)
  end
end

local function showReadout()
  readout.text = string.format(tr("readout"), tr("places")[dropdown.value + 1], scrollbar.value)
end

-- The options follow the language; the choice stays.
local function fillPlaces()
  local chosen = dropdown.value
  dropdown:ClearOptions()
  dropdown:AddOptions(tr("places"))
  dropdown:SetValueWithoutNotify(chosen)
  dropdown:RefreshShownValue()
end

-- Labels translate themselves once when they start; a change of language is applied here.
local function applyLanguage()
  for _, path in ipairs(labelPaths) do
    local t = find(path)
    local loc = t:GetComponent(UILocalize)
    t:GetComponent(Text).text = tr(loc.key)
  end
  showLinkLog()
  guiShake.setLanguage(gallery.language)
  fillPlaces()
  showReadout()
  vertical:_RefreshList()
end

function gallery.setLanguage(language)
  if texts[language] == nil then error("gallery: no texts for language " .. tostring(language)) end
  gallery.language = language
  print("gallery: language " .. language)
  applyLanguage()
end

function main()
  root = host.transform
  UILocalize.textLocalizeFunc_ = tr

  vertical = find("Canvas/VerticalList"):GetComponent(VerticalScrollPool)
  vertical:InitPool(1000, fillVerticalCard)
  horizontal = find("Canvas/HorizontalList"):GetComponent(HorizontalScrollPool)
  horizontal:InitPool(50, fillHorizontalCard)
  grid = find("Canvas/Grid"):GetComponent(GridScrollPool)
  grid:InitPool(120, fillGridCard)

  linkLog = find("Canvas/RichPanel/LinkLog"):GetComponent(Text)
  find("Canvas/RichPanel/RichText"):GetComponent(TextPro).onHrefClick = function(target)
    gallery.lastLink = target
    print("gallery: link " .. target)
    showLinkLog()
  end

  local taps = 0
  find("Canvas/SpotlightPanel/InsideButton"):GetComponent(Button).onClick:AddListener(function()
    taps = taps + 1
    print("gallery: spotlight button tapped " .. taps)
  end)
  find("Canvas/SpotlightPanel/OutsideButton"):GetComponent(Button).onClick:AddListener(function()
    -- Only reachable if the shade let a tap through outside its window.
    print("gallery: covered button tapped")
  end)

  dropdown = find("Canvas/ControlsPanel/Dropdown"):GetComponent(Dropdown)
  scrollbar = find("Canvas/ControlsPanel/Scrollbar"):GetComponent(Scrollbar)
  readout = find("Canvas/ControlsPanel/Readout"):GetComponent(Text)
  dropdown.onValueChanged:AddListener(function(i)
    print("gallery: dropdown " .. i .. " " .. texts.en.places[i + 1])
    showReadout()
  end)
  scrollbar.onValueChanged:AddListener(function(v)
    print(string.format("gallery: scrollbar %.2f", v))
    showReadout()
  end)

  find("Canvas/Header/Language"):GetComponent(Toggle).onValueChanged:AddListener(function(isOn)
    gallery.setLanguage(isOn and "en" or "zh")
  end)

  guiShake.init(root)
  applyLanguage()
  print("gallery: ready")
end

return gallery
