using Orvek.ModelMaker;

// dotnet run --project tools/Orvek.ModelMaker -- OUT.glb        the test character as one binary file
// dotnet run --project tools/Orvek.ModelMaker -- --gltf FOLDER  the same as hero.gltf with hero.bin and hero.png beside it
if (args.Length == 2 && args[0] == "--gltf")
{
    TestCharacter.WriteGltf(args[1], "hero");
    Console.WriteLine("wrote " + Path.Combine(args[1], "hero.gltf"));
    return 0;
}

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Orvek.ModelMaker OUT.glb | --gltf FOLDER");
    return 2;
}

File.WriteAllBytes(args[0], TestCharacter.Glb());
Console.WriteLine("wrote " + args[0]);
return 0;
