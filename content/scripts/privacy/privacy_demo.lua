-- The privacy center on its own: makes the layout under the scene's canvas and opens the
-- settings page. Started by the scene's DemoScriptHost, which sets `host` to the scene's UI root.

function main()
  local canvas = host.transform:Find("Canvas")
  local template = Resources.Load("privacy/PrivacyCenter")
  if template == nil then
    print("privacy_demo: no privacy center layout in the built-in content")
    return
  end
  local center = Object.Instantiate(template, canvas)
  -- The component's members reach scripts once it is registered; a message needs no registration.
  center:SendMessage("OpenSetting")
end
