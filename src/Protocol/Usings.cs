global using GameData;
