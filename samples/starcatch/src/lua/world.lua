-- world: the camera and the themed sky behind every screen. The theme bundle gives the sky
-- picture and the palette the screens colour themselves with, so an update can re-theme the game.

local ui = require "ui"

local world = { palette = {} }

-- 9.6 world units from the bottom of the screen to the top; the ground is near the bottom.
world.HALF_HEIGHT = 4.8
world.GROUND = -3.9

local function readPalette()
    local asset = Host.CResourceMgr.Instance:LoadObject("theme", "palette")
    local palette = {}
    if asset then
        for key, hex in asset.Text:gmatch("([%w_]+)%s*=%s*(%x%x%x%x%x%x)") do
            palette[key] = tonumber(hex, 16)
        end
    end
    return palette
end

function world.color(name, alpha)
    return ui.color(world.palette[name] or 0xFFFFFF, alpha)
end

function world.init()
    local canvas = Host.SceneObject.FindByName("Canvas")
    world.root = Host.SceneObject("GameWorld", canvas.World, Host.Transform())
    local cameraObject = Host.SceneObject("GameCamera", canvas.World, Host.Transform())
    cameraObject.Transform:SetParent(world.root.Transform, false)
    world.camera = cameraObject:AddComponent(Host.typeof(Host.Camera))
    world.camera.OrthographicSize = world.HALF_HEIGHT

    local sky = Host.SceneObject("Sky", canvas.World, Host.Transform())
    sky.Transform:SetParent(world.root.Transform, false)
    local renderer = sky:AddComponent(Host.typeof(Host.SpriteRenderer))
    renderer.Sprite = Host.CResourceMgr.Instance:LoadSprite("theme", "bg")
    renderer.SortingLayerName = "Default"
    renderer.SortingOrder = 0
    world.palette = readPalette()
end

-- An object of its own for one kind of delayed call: an object holds one delayed call, and a new one
-- replaces it, so calls that must not cancel each other (time-outs, polls) each get one.
local timers = {}

function world.timer(name)
    local timer = timers[name]
    if timer == nil then
        timer = Host.SceneObject("Timer_" .. name, world.root.World, Host.Transform())
        timer.Transform:SetParent(world.root.Transform, false)
        timers[name] = timer
    end
    return timer
end

-- The world point under a screen point (pixels, y up).
function world.toWorld(screen)
    local p = world.camera:ScreenToWorldPoint(Host.Vector3(screen.X, screen.Y, 0))
    return p.X, p.Y
end

-- Half the visible width in world units.
function world.halfWidth()
    local right = world.camera:ScreenToWorldPoint(Host.Vector3(ui.root.World.Screen.Width, 0, 0))
    return right.X
end

return world
