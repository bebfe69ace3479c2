-- hello after its hot update: the same game, which now also reads the data file that came with
-- the update and shows it under its version on the screen.

local function trim(text)
    return (text:gsub("^%s+", ""):gsub("%s+$", ""))
end

-- A data file of the data root, or nil when it is missing.
local function readData(path)
    local file = io.open(Host.CAppConst.AssetBundleRootPath .. path, "r")
    if not file then
        return nil
    end
    local text = file:read("a")
    file:close()
    return trim(text)
end

local function showOnScreen(line)
    local canvas = Host.SceneObject.FindByName("Canvas")
    if Host.isnull(canvas) then
        Host.EngineLog.Warning("hello: no canvas to show the version on")
        return nil
    end
    local label = Host.SceneObject("HelloVersion", canvas.World, Host.RectTransform())
    local rect = label.Transform
    rect:SetParent(canvas.Transform, false)
    rect.AnchorMin = Host.Vector2(0, 0.5)
    rect.AnchorMax = Host.Vector2(1, 0.5)
    rect.Pivot = Host.Vector2(0.5, 0.5)
    rect.SizeDelta = Host.Vector2(-80, 240)
    rect.AnchoredPosition = Host.Vector2(0, 0)
    local text = label:AddComponent(Host.typeof(Host.Text))
    text.Content = line
    text.FontSize = 48
    text.Alignment = "MiddleCenter"
    text.Color = Host.Color(0.95, 0.65, 0.25, 1)
    text.RaycastTarget = false
    return text
end

-- The logo from the bundle "hello" (bundles/hello/ of the game folder), above the label.
local function showLogo()
    local canvas = Host.SceneObject.FindByName("Canvas")
    local sprite = Host.CResourceMgr.Instance:LoadSprite("hello", "logo")
    if Host.isnull(canvas) or sprite == nil then
        return
    end
    local logo = Host.SceneObject("HelloLogo", canvas.World, Host.RectTransform())
    logo.Transform:SetParent(canvas.Transform, false)
    logo.Transform.SizeDelta = Host.Vector2(128, 128)
    logo.Transform.AnchoredPosition = Host.Vector2(0, 220)
    logo:AddComponent(Host.typeof(Host.Image)).Sprite = sprite
    Host.EngineLog.Info("logo: " .. sprite.Name .. " " .. sprite.Texture.Width .. "x" .. sprite.Texture.Height)
end

luaMain = {}

function luaMain.init(self)
    self.version = trim(Host.CUtility.GetLocalVersion())
    self.frames = 0
    self.news = readData("data/news.txt") or "(no news)"
    self.title = "hello " .. self.version .. " (hot-updated)"
    Host.EngineLog.Info(self.title)
    Host.EngineLog.Info("greeting: " .. (readData("data/greeting.txt") or "(missing)"))
    Host.EngineLog.Info("news: " .. self.news)
    showLogo()
    self.label = showOnScreen(self.title .. "\n" .. self.news)
end

function luaMain.onUpdate(self)
    self.frames = self.frames + 1
end

function luaMain.onCoUpdate(self)
end

function luaMain.onFixedUpdate(self)
end

function luaMain.onLateUpdate(self)
end
