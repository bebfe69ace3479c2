-- hello: the smallest game the player runs. It logs the data version it started with and keeps
-- a line for the screen in luaMain.title.

local function trim(text)
    return (text:gsub("^%s+", ""):gsub("%s+$", ""))
end

local function readData(path)
    local file = io.open(CAppConst.AssetBundleRootPath .. path, "r")
    if not file then
        return nil
    end
    local text = file:read("a")
    file:close()
    return trim(text)
end

luaMain = {}

function luaMain.init(self)
    self.version = trim(CUtility.GetLocalVersion())
    self.frames = 0
    self.title = "hello " .. self.version
    print(self.title)
    print("greeting: " .. (readData("data/greeting.txt") or "(missing)"))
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
