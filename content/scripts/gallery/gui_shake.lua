-- The gallery's immediate-mode section: a panel that C# draws from OnGUI inside the camera
-- shake's GUI group (UI/GUIShake). Its button starts the shake, and the panel moves with it.

local section = {}

local texts = {
  zh = { title = "即时界面：面板跟着震动走", button = "震动" },
  en = { title = "Immediate GUI: this panel follows the shake", button = "Shake" },
}

local panel, shaker

function section.init(root)
  local t = root:Find("GUIShake")
  if t == nil then error("gallery: no object at GUIShake") end
  panel = t:GetComponent(CameraShakeGUIPanel)
  shaker = t:GetComponent(CameraShake)
  local shakes = 0
  panel.onClick = function()
    shakes = shakes + 1
    print("gallery: GUI shake " .. shakes)
    shaker:DoShake()
  end
end

function section.setLanguage(language)
  local words = texts[language]
  panel.title = words.title
  panel.buttonText = words.button
end

return section
