-- Entry module: the shell runs this chunk at start-up, then calls main().

print("_OPEN_AUTOUPDATE", _OPEN_AUTOUPDATE)
print("_ANDROID", _ANDROID)
print("_PUBLISH", _PUBLISH)
print("_KESTRANE", _KESTRANE)

function main()
    print("auto_update: main")
end
